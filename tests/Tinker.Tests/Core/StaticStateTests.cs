/*
 * Checks that engine classes with static state register a reset, and that one EngineReset.ResetAll
 * call restores clock scale, layer names, URL opener and random sequence together.
 */
using Tinker.Testing;

namespace Tinker.Tests.Core;

[Collection("Engine")]
public class StaticStateTests
{
    [Fact]
    public void Every_engine_class_with_process_wide_state_registers_its_own_reset_or_says_why_it_keeps_it()
    {
        var unregistered = StaticState.HoldersWithoutReset(typeof(StaticState).Assembly).ToList();
        Assert.True(unregistered.Count == 0, "no reset registered for:\n" + string.Join("\n", unregistered));
    }

    [Fact]
    public void A_reset_puts_back_state_that_no_list_names()
    {
        Clock.Scale = 0.25f;
        Layers.SetName(30, "Scratch");
        Url.Opener = new RecordingUrlOpener();
        EngineReset.ResetAll();
        Assert.Equal(1f, Clock.Scale);
        Assert.Equal("", Layers.GetName(30));
        Assert.IsType<DesktopUrlOpener>(Url.Opener);
        // The left side must be the first draw after the reset, because any earlier Rng call would
        // advance its sequence.
        Assert.Equal(Rng.Range(0, 1_000_000), new RandomSource(12345).Range(0, 1_000_000));
    }
}

/*
 * Checks how the safe area, a position and a size, follows from the window size and the insets at
 * its two corners.
 */
using System.Numerics;
using Tinker.Testing;

namespace Tinker.Tests.Platform;

[Collection("Engine")]
public class ScreenTests
{
    public ScreenTests() => EngineReset.ResetAll();

    [Fact]
    public void The_safe_area_is_the_window_less_the_insets_given_and_never_less_than_nothing()
    {
        Screen.SetSize(1000, 500);
        Assert.Equal((Vector2.Zero, new Vector2(1000, 500)), Screen.SafeArea);
        // Width is 1000 - 40 - 60 = 900 and height 500 - 20 - 30 = 450.
        Screen.SetSafeAreaInsets(new Vector2(40, 20), new Vector2(60, 30));
        Assert.Equal((new Vector2(40, 20), new Vector2(900, 450)), Screen.SafeArea);
        // The -5 counts as 0, and 1000 - 2000 stops at 0.
        Screen.SetSafeAreaInsets(new Vector2(-5, 0), new Vector2(2000, 0));
        Assert.Equal((Vector2.Zero, new Vector2(0, 500)), Screen.SafeArea);
        Screen.SetSafeAreaInsets(null);
        Assert.Equal((Vector2.Zero, new Vector2(1000, 500)), Screen.SafeArea);
    }
}

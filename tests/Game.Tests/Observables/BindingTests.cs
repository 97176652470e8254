/*
 * Checks that Bind reports the current value at once unless told not to, then each change, and
 * stops once the component's object is destroyed.
 */
using Ospreyvale;
using Tinker;

namespace Game.Tests.Observables;

[Collection("Engine")]
public class BindingTests
{
    sealed class Shown : Component
    {
        public readonly List<int> Values = new();
    }

    [Fact]
    public void A_bound_component_hears_changes_until_its_object_is_destroyed()
    {
        Tinker.Testing.EngineReset.ResetAll();
        var host = new HeadlessHost();
        var score = new Observable<int>(5);
        var other = new Observable<int>(1);
        var shown = new SceneObject("label").AddComponent<Shown>();
        shown.Bind(score, shown.Values.Add);
        // With callNow false the starting 1 is not reported, so the list reads 5, 6, 2 and not 5,
        // 1, 6, 2.
        shown.Bind(other, shown.Values.Add, callNow: false);

        score.Value = 6;
        other.Value = 2;
        Assert.Equal([5, 6, 2], shown.Values);

        World.Destroy(shown.Owner);
        host.RunFrames(1);
        score.Value = 7;
        other.Value = 3;
        Assert.Equal([5, 6, 2], shown.Values);
    }
}

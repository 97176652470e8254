/*
 * Looks up observables from text such as "FindFixtureScores.Score" and checks the object found or,
 * for text that cannot be resolved, the exact exception and message. Each public fixture class
 * puts Find in a different situation: a usable instance, none, a null one, one whose getter
 * throws, fields in place of properties, or a component in the scene. The test constructor sets a
 * new FindFixtureScores before each case, so its Instance is ready when a lookup runs. Class and
 * member names are part of the lookup strings, so renaming one means changing those too.
 */
using Game.Tests.Prefs;
using Ospreyvale;
using Tinker;

namespace Game.Tests.Observables;

public sealed class FindFixtureScores
{
    /// <summary>
    /// Settable so that the test constructor can replace it, which keeps cases from sharing
    /// observables.
    /// </summary>
    public static FindFixtureScores? Instance { get; set; }

    public Observable<int> Score { get; } = new(4);
    public Observable<string> Title { get; } = new("Lap");
    public Observable<int>? Missing => null;
    /// <summary>
    /// The getter's own exception does not reach the caller: the Failures row expects an
    /// InvalidCastException.
    /// </summary>
    public Observable<int> Broken => throw new InvalidOperationException("not ready");
    /// <summary>
    /// Exists and can be read but is not an observable, which exercises the failing cast.
    /// </summary>
    public int Plain => 3;
}

/// <summary>
/// Has an observable but no static Instance, so the lookup must stop before it gets to Score.
/// </summary>
public sealed class FindFixtureNoInstance
{
    public Observable<int> Score { get; } = new();
}

public sealed class FindFixtureNullInstance
{
    public static FindFixtureNullInstance? Instance => null;
}

/// <summary>
/// Throws while the instance is being read, which Find must report as an InvalidCastException and
/// not as this InvalidOperationException.
/// </summary>
public sealed class FindFixtureBrokenInstance
{
    public static FindFixtureBrokenInstance Instance => throw new InvalidOperationException("no instance yet");
}

/// <summary>
/// Both Instance and Laps are fields, so finding Laps shows that Find accepts fields as well as
/// properties.
/// </summary>
public sealed class FindFixtureFields
{
    public static readonly FindFixtureFields Instance = new();
    public readonly Observable<int> Laps = new(2);
}

/// <summary>
/// Gets its instance from the Singleton base once the component is in a scene, so a test must add
/// it to an object before looking it up.
/// </summary>
public sealed class FindFixtureSingleton : Ospreyvale.Singleton<FindFixtureSingleton>
{
    public Observable<int> Studs { get; } = new(7);
}

[Collection("Engine")]
public class FindTests : PrefsTestBase
{
    public FindTests()
    {
        FindFixtureScores.Instance = new FindFixtureScores();
    }

    [Fact]
    public void Finds_the_observable_by_short_or_full_type_name()
    {
        var scores = FindFixtureScores.Instance!;
        // Assert.Same requires the very observable the fixture holds; a different one with an
        // equal value would fail.
        Assert.Same(scores.Score, Observable<int>.Find("FindFixtureScores.Score"));
        Assert.Same(scores.Score, Observable<int>.Find(typeof(FindFixtureScores).FullName + ".Score"));
        Assert.Same(scores.Title, Observable<string>.Find("FindFixtureScores.Title"));
        Assert.Same(FindFixtureFields.Instance.Laps, Observable<int>.Find("FindFixtureFields.Laps"));
    }

    [Fact]
    public void Finds_an_observable_on_a_scene_singleton()
    {
        var host = new HeadlessHost();
        var singleton = new SceneObject("holder").AddComponent<FindFixtureSingleton>();
        host.RunFrames(1);
        Assert.Same(singleton.Studs, Observable<int>.Find("FindFixtureSingleton.Studs"));
    }

    [Fact]
    public void A_missing_text_is_a_missing_argument()
    {
        var error = Assert.Throws<ArgumentNullException>(() => Observable<int>.Find(null!));
        Assert.Equal("parameter", error.ParamName);
    }

    /// <summary>
    /// Each row gives the lookup text, the exact exception type and the whole message. Type names
    /// in the messages come from typeof, so they include the namespace and follow it if it changes.
    /// </summary>
    public static TheoryData<string, Type, string> Failures
    {
        get
        {
            var scores = typeof(FindFixtureScores);
            return new()
            {
                { "Score", typeof(ArgumentException), "Parameter must be of the form (Type.Property)" },
                { "NoSuchTypeAnywhere.Score", typeof(ArgumentException), "Type (NoSuchTypeAnywhere) not defined" },
                { "FindFixtureNoInstance.Score", typeof(ArgumentException), "No public static property (Instance) found in (" + typeof(FindFixtureNoInstance) + ")" },
                { "FindFixtureNullInstance.Score", typeof(NullReferenceException), "Property (Instance) in (" + typeof(FindFixtureNullInstance) + ") was null" },
                { "FindFixtureBrokenInstance.Score", typeof(InvalidCastException), "Property (Instance) in (" + typeof(FindFixtureBrokenInstance) + ") could not be cast to (" + typeof(FindFixtureBrokenInstance) + ")" },
                { "FindFixtureScores.Nothing", typeof(ArgumentException), "No public property (Nothing) found in (" + scores + ")" },
                { "FindFixtureScores.", typeof(ArgumentException), "No public property () found in (" + scores + ")" },
                { "FindFixtureScores.Broken", typeof(InvalidCastException), "Property (Instance) in (" + scores + ") could not be cast to (" + scores + ")" },
                { "FindFixtureScores.Missing", typeof(NullReferenceException), "Property (Missing) in (" + scores + ") was null" },
                { "FindFixtureScores.Title", typeof(InvalidCastException), "Property (Title) in (" + scores + ") of type (" + typeof(Observable<string>) + ") could not be cast to (" + typeof(Observable<int>) + ")" },
                { "FindFixtureScores.Plain", typeof(InvalidCastException), "Property (Plain) in (" + scores + ") of type (System.Int32) could not be cast to (" + typeof(Observable<int>) + ")" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void Each_failure_raises_its_error(string text, Type kind, string message)
    {
        // ThrowsAny lets any exception through so that IsType can then demand the exact type: an
        // ArgumentNullException would fail a row that expects ArgumentException.
        var error = Assert.ThrowsAny<Exception>(() => Observable<int>.Find(text));
        Assert.IsType(kind, error);
        Assert.Equal(message, error.Message);
    }
}

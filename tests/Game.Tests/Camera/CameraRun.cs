using System.Numerics;
using Game.Tests.Vehicles;
using Tinker;

namespace Game.Tests.Cameras;

/// <summary>A run on "Main" with nothing ahead of the car, seen through the game camera.</summary>
sealed class CameraRun
{
    /// <summary>The middle of the car's body, which is what has to stay on screen.</summary>
    public static readonly Vector3 CarMiddle = new(0f, 0.7f, 0f);

    public readonly CarRun Run;

    /// <summary>Without waiting for the pet, the camera is still given the time to swoop down into the run.</summary>
    public CameraRun(bool waitForPet = false)
    {
        Run = new CarRun(waitForPet);
        if (!waitForPet) Run.Seconds(LaneRacer.Templates.CameraRig.IntroLength + 0.5f);
    }

    public GameCamera Camera => GameCamera.Instance!;
    public Animator Animator => Camera.animator!;
    public CarController Car => Run.Car;
    public GameManager Game => Run.Game;

    /// <summary>The car's middle in viewport coordinates (0 to 1 from the bottom-left; z is the depth ahead).</summary>
    public Vector3 CarOnScreen() => Camera.camera!.WorldToViewportPoint(Car.Transform.Position + CarMiddle);

    public bool CarInView(float margin = 0.05f)
    {
        var v = CarOnScreen();
        return v.Z > 0f && v.X > margin && v.X < 1f - margin && v.Y > margin && v.Y < 1f - margin;
    }

    public void Frames(int n) => Run.Frames(n);

    public void Seconds(float s) => Run.Seconds(s);

    /// <summary>Runs a frame at a time, calling the check after each one.</summary>
    public void Seconds(float s, Action afterEachFrame)
    {
        int frames = (int)MathF.Ceiling(s * 60f);
        for (int i = 0; i < frames; i++)
        {
            Run.Frames(1);
            afterEachFrame();
        }
    }

    /// <summary>A plain standing box on a layer.</summary>
    public SceneObject Box(int layer, Vector3 centre, Vector3 size) =>
        Run.Box("Box", layer, centre, size, moving: false);
}

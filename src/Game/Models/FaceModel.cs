using System.Numerics;
using Tinker;

namespace LaneRacer.Models;

/// <summary>
/// A character's face as sprite sheets: two eyes and a mouth, each a small picture on the front of the head
/// whose frame is chosen by the face animation (blinks, a grin now and then).
/// </summary>
/// <remarks>
/// The sheets lay their frames along x. The "Face" object under the head carries the animator and the
/// <see cref="TriggerAnimationEvent"/>; the animator scales one controller per part so that its x scale is
/// the frame to show, and its events turn that into each part's texture offset.
/// </remarks>
[Tinker.KeepsStaticState("sheets, meshes and the face controller, built once from fixed shapes")]
public static class FaceModel
{
    public const string FaceName = "Face";
    public const string LeftEye = "face:eye_L";
    public const string RightEye = "face:eye_R";
    public const string Mouth = "face:mouth";
    public const string IdleState = "Idle";
    public const string CrashState = "Crash";

    /// <summary>Eye frames: open, half shut, shut, happy (a smiling squint).</summary>
    public const int EyeOpen = 0, EyeHalf = 1, EyeShut = 2, EyeHappy = 3;
    /// <summary>Mouth frames: smile, grin, "oh".</summary>
    public const int MouthSmile = 0, MouthGrin = 1, MouthOh = 2;
    public const int Frames = 4;

    const int EyePixels = 32, MouthWidth = 64, MouthHeight = 32;
    /// <summary>Seconds of one pass of the idle face: two blinks and a grin.</summary>
    public const float IdleLength = 4f;
    /// <summary>An event reads the pose of the frame before it, so it comes a little after the key it shows.</summary>
    const float EventLag = 0.04f;

    static readonly Color Ink = new(0.08f, 0.08f, 0.1f);
    static readonly Color Lip = new(0.55f, 0.15f, 0.15f);
    static readonly Color Tongue = new(0.95f, 0.45f, 0.5f);

    static Texture? eyes, mouth;
    static Mesh? eyeQuad, mouthQuad;
    static AnimatorController? controller;

    public static Texture EyeSheet => eyes ??= BuildEyes();
    public static Texture MouthSheet => mouth ??= BuildMouth();
    public static AnimatorController Controller => controller ??= BuildController();

    /// <summary>
    /// Puts a face on a head whose sphere of <paramref name="radius"/> is centred at <paramref name="centre"/>
    /// (head space); returns the "Face" object.
    /// </summary>
    public static SceneObject AddTo(Transform head, Vector3 centre, float radius)
    {
        var face = SceneObject.Create(FaceName, head, centre);
        eyeQuad ??= Quad(0.1f, 0.1f, "Face Eye");
        mouthQuad ??= Quad(0.16f, 0.08f, "Face Mouth");
        var driver = face.AddComponent<TriggerAnimationEvent>();
        driver.leftEyeController = SceneObject.Create("EyeController_L", face.Transform, Vector3.Zero);
        driver.rightEyeController = SceneObject.Create("EyeController_R", face.Transform, Vector3.Zero);
        driver.mouthController = SceneObject.Create("MouthController", face.Transform, Vector3.Zero);
        Part(face, LeftEye, eyeQuad, EyeSheet, OnSphere(-0.085f, 0.03f, radius));
        Part(face, RightEye, eyeQuad, EyeSheet, OnSphere(0.085f, 0.03f, radius));
        Part(face, Mouth, mouthQuad, MouthSheet, OnSphere(0f, -0.085f, radius));
        driver.LinkRenderers();
        var animator = face.AddComponent<Animator>();
        animator.Controller = Controller;
        face.AddComponent<FaceExpressions>().animator = animator;
        return face;
    }

    /// <summary>A point on the front of the sphere and the turn that lays a picture flat on it there.</summary>
    static (Vector3 Position, Vector3 Euler) OnSphere(float x, float y, float radius)
    {
        float z = MathF.Sqrt(MathF.Max(0f, radius * radius - x * x - y * y));
        var normal = Vector3.Normalize(new Vector3(x, y, z));
        // Just proud of the skin, so the head never shows through.
        var position = normal * (radius + 0.006f);
        float yaw = MathF.Atan2(normal.X, normal.Z) * 180f / MathF.PI;
        float pitch = -MathF.Asin(normal.Y) * 180f / MathF.PI;
        return (position, new Vector3(pitch, yaw, 0f));
    }

    static void Part(SceneObject face, string name, Mesh quad, Texture sheet, (Vector3 Position, Vector3 Euler) place)
    {
        var part = SceneObject.Create(name, face.Transform, place.Position);
        part.Transform.LocalEulerAngles = place.Euler;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = quad;
        // Each face shows its own frames, so each part has its own material.
        renderer.Material = new Material(ShaderKind.Transparent)
        {
            Name = name, Texture = sheet, TextureScaleOffset = new Vector4(1f / Frames, 1f, 0f, 0f),
        };
    }

    /// <summary>A quad facing +z, its picture the right way round for whoever looks at it from the front.</summary>
    static Mesh Quad(float width, float height, string name)
    {
        var b = new MeshBuilder();
        float w = width * 0.5f, h = height * 0.5f;
        var n = Vector3.UnitZ;
        // Seen from the front, +x is on the viewer's left: the picture's left edge is at +x.
        int a = b.AddVertex(new Vector3(-w, -h, 0f), n, Color.White, new Vector2(1f, 0f));
        int c = b.AddVertex(new Vector3(w, -h, 0f), n, Color.White, new Vector2(0f, 0f));
        int d = b.AddVertex(new Vector3(w, h, 0f), n, Color.White, new Vector2(0f, 1f));
        int e = b.AddVertex(new Vector3(-w, h, 0f), n, Color.White, new Vector2(1f, 1f));
        b.AddTriangle(a, c, d);
        b.AddTriangle(a, d, e);
        return b.Build(name);
    }

    static AnimatorController BuildController()
    {
        // Idle: two blinks, and a grin with smiling eyes in between.
        var idle = new AnimationClip("Face Idle") { Loop = true };
        var eyes = Keys((0f, EyeOpen), (1.5f, EyeHalf), (1.56f, EyeShut), (1.68f, EyeHalf), (1.74f, EyeOpen),
            (2.2f, EyeHappy), (2.9f, EyeOpen), (3.5f, EyeHalf), (3.56f, EyeShut), (3.68f, EyeHalf), (3.74f, EyeOpen), (IdleLength, EyeOpen));
        var mouth = Keys((0f, MouthSmile), (2.2f, MouthGrin), (2.9f, MouthSmile), (IdleLength, MouthSmile));
        Drive(idle, eyes, mouth, 0f, 1.5f, 1.56f, 1.68f, 1.74f, 2.2f, 2.9f, 3.5f, 3.56f, 3.68f, 3.74f);

        // The crash: eyes screwed shut, peeking now and then, and an "oh".
        var crash = new AnimationClip("Face Crash") { Loop = true };
        Drive(crash, Keys((0f, EyeShut), (0.9f, EyeHalf), (1.1f, EyeShut), (1.4f, EyeShut)), Keys((0f, MouthOh), (1.4f, MouthOh)), 0f, 0.9f, 1.1f);

        var c = new AnimatorController("Face");
        c.AddTrigger(FaceExpressions.CRASH_TRIGGER).AddTrigger(FaceExpressions.SMILE_TRIGGER);
        var rest = c.AddState(IdleState, idle);
        var oh = c.AddState(CrashState, crash);
        c.AddAnyStateTransition(oh).When(FaceExpressions.CRASH_TRIGGER);
        c.AddAnyStateTransition(rest).When(FaceExpressions.SMILE_TRIGGER);
        return c;
    }

    /// <summary>Binds the eye and mouth controllers and calls the face driver a little after each change.</summary>
    static void Drive(AnimationClip clip, Curve eyes, Curve mouth, params float[] changes)
    {
        clip.Bind("EyeController_L", AnimatedProperty.LocalScaleX, eyes);
        clip.Bind("EyeController_R", AnimatedProperty.LocalScaleX, eyes);
        clip.Bind("MouthController", AnimatedProperty.LocalScaleX, mouth);
        foreach (float t in changes) clip.AddEvent(t + EventLag, nameof(TriggerAnimationEvent.TriggerAllEvents));
    }

    static Curve Keys(params (float Time, int Frame)[] keys)
    {
        var frames = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++) frames[i] = new Keyframe(keys[i].Time, keys[i].Frame);
        return new Curve(CurveMode.Step, frames);
    }

    // ---- the sheets, painted by distance to simple shapes ----

    static Texture BuildEyes()
    {
        var sheet = new Texture(EyePixels * Frames, EyePixels) { Name = "Face Eyes" };
        Paint(sheet, EyePixels, EyePixels, EyeOpen, (x, y) =>
        {
            // A tall dark oval with a white shine up and to the right.
            if (Ellipse(x - 0.62f, y - 0.33f, 0.11f, 0.11f) < 0f) return Color.White;
            return Ellipse(x - 0.5f, y - 0.5f, 0.3f, 0.4f) < 0f ? Ink : Color.Clear;
        });
        Paint(sheet, EyePixels, EyePixels, EyeHalf, (x, y) =>
            Ellipse(x - 0.5f, y - 0.6f, 0.3f, 0.2f) < 0f && y > 0.45f ? Ink : Color.Clear);
        Paint(sheet, EyePixels, EyePixels, EyeShut, (x, y) => Arc(x, y, 0.5f, 0.35f, 0.28f, 0.06f, down: true) ? Ink : Color.Clear);
        Paint(sheet, EyePixels, EyePixels, EyeHappy, (x, y) => Arc(x, y, 0.5f, 0.65f, 0.28f, 0.07f, down: false) ? Ink : Color.Clear);
        return sheet;
    }

    static Texture BuildMouth()
    {
        var sheet = new Texture(MouthWidth * Frames, MouthHeight) { Name = "Face Mouth" };
        Paint(sheet, MouthWidth, MouthHeight, MouthSmile, (x, y) => Arc(x, y * 0.5f, 0.5f, 0.12f, 0.3f, 0.045f, down: true) ? Lip : Color.Clear);
        Paint(sheet, MouthWidth, MouthHeight, MouthGrin, (x, y) =>
        {
            // A half disc, flat edge up, with a tongue at the bottom.
            if (y < 0.35f || Ellipse(x - 0.5f, y - 0.35f, 0.32f, 0.5f) >= 0f) return Color.Clear;
            return Ellipse(x - 0.5f, y - 0.85f, 0.16f, 0.2f) < 0f ? Tongue : Lip;
        });
        Paint(sheet, MouthWidth, MouthHeight, MouthOh, (x, y) => Ellipse(x - 0.5f, y - 0.5f, 0.12f, 0.36f) < 0f ? Lip : Color.Clear);
        return sheet;
    }

    /// <summary>Below 0 inside an axis-aligned ellipse.</summary>
    static float Ellipse(float dx, float dy, float rx, float ry) => dx * dx / (rx * rx) + dy * dy / (ry * ry) - 1f;

    /// <summary>Whether the point is on the lower (or upper) half of a ring round (cx, cy).</summary>
    static bool Arc(float x, float y, float cx, float cy, float radius, float thickness, bool down)
    {
        float dy = y - cy;
        if (down ? dy < 0f : dy > 0f) return false;
        float d = MathF.Sqrt((x - cx) * (x - cx) + dy * dy);
        return MathF.Abs(d - radius) < thickness;
    }

    /// <summary>Fills frame <paramref name="frame"/> of a sheet from a shape function of (x, y), both 0 to 1 from the frame's top-left.</summary>
    static void Paint(Texture sheet, int width, int height, int frame, Func<float, float, Color> shape)
    {
        // Four samples a pixel soften the edges; the outermost pixels stay clear so frames never bleed together.
        for (int py = 1; py < height - 1; py++)
            for (int px = 1; px < width - 1; px++)
            {
                Vector4 sum = Vector4.Zero;
                for (int s = 0; s < 4; s++)
                {
                    var c = shape((px + 0.25f + 0.5f * (s & 1)) / width, (py + 0.25f + 0.5f * (s >> 1)) / height);
                    sum += new Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
                }
                sum *= 0.25f;
                var colour = sum.W > 0f ? new Color(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, sum.W) : Color.Clear;
                int i = (py * sheet.Width + frame * width + px) * 4;
                sheet.Pixels[i] = (byte)MathF.Round(colour.R * 255f);
                sheet.Pixels[i + 1] = (byte)MathF.Round(colour.G * 255f);
                sheet.Pixels[i + 2] = (byte)MathF.Round(colour.B * 255f);
                sheet.Pixels[i + 3] = (byte)MathF.Round(colour.A * 255f);
            }
    }
}

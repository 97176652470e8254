using System.Numerics;
using Tinker;

namespace LaneRacer.Templates;

/// <summary>
/// The character carousel in the menu scene: a ring of wedges around a pivot standing on the road ahead of the
/// car's spot, so the middle wedge stands exactly where the run's car starts and boards straight into it.
/// </summary>
[Tinker.KeepsStaticState("an animation controller built once from fixed clips")]
public static class CarouselTemplates
{
    public const string ObjectName = "CharacterSelect";
    public const int WedgeCount = 5;
    public const float WedgeAngle = 36f;
    public const float Radius = 5f;
    public const string StandPath = "Stand";
    public const string IdleState = "Idle";
    /// <summary>The boarding: the car turns to the road, bobs as the character hops in, then the run starts.</summary>
    public const float BoardingLength = 1.1f;

    static AnimatorController? wedgeController;

    public static AnimatorController WedgeController => wedgeController ??= BuildWedgeController();

    /// <summary>Builds the carousel with its scroll view; the manager dresses the wedges on its first frame.</summary>
    public static CharacterSelectManager Build()
    {
        var root = new SceneObject(ObjectName);
        root.SetActive(false);
        var scroll = root.AddComponent<ScrollView>();
        scroll.scrollSpeed = 4f;
        scroll.softScrollSpeed = 2f;
        var manager = root.AddComponent<CharacterSelectManager>();
        manager.scrollView = scroll;
        manager.wedgeAngle = WedgeAngle;

        var pivot = new SceneObject("WedgeRotator", root.Transform);
        pivot.Transform.LocalPosition = new Vector3(0f, 0f, Radius);
        manager.wedgeRotator = pivot.Transform;
        var wedges = new CharacterWedge[WedgeCount];
        for (int i = 0; i < WedgeCount; i++) wedges[i] = BuildWedge(pivot.Transform, i);
        manager.characterWedges = wedges;
        root.SetActive(true);
        return manager;
    }

    static CharacterWedge BuildWedge(Transform pivot, int number)
    {
        var o = new SceneObject("Wedge" + number, pivot);
        var stand = new SceneObject(StandPath, o.Transform);
        stand.Transform.LocalPosition = new Vector3(0f, 0f, Radius);
        var models = new SceneObject("Models", stand.Transform);
        var synced = models.AddComponent<SyncedAnimators>();
        var animator = o.AddComponent<Animator>();
        animator.Controller = WedgeController;
        var wedge = o.AddComponent<CharacterWedge>();
        wedge.characterAnimator = synced;
        wedge.wedgeAnimator = animator;
        // Staggered, so the locked cars do not all bounce together.
        wedge.blendTime = 1f + number * 0.7f;
        return wedge;
    }

    static AnimatorController BuildWedgeController()
    {
        var c = new AnimatorController("Carousel Wedge");
        c.AddTrigger(CharacterWedge.CONFIRM_TRIGGER);
        var idle = new AnimationClip(IdleState);
        idle.Bind(StandPath, AnimatedProperty.LocalEulerY, new Curve(new Keyframe(0f, 0f)));
        idle.Bind(StandPath, AnimatedProperty.LocalPositionY, new Curve(new Keyframe(0f, 0f)));
        idle.Length = 1f;
        idle.Loop = true;
        var board = new AnimationClip(CharacterWedge.CONFIRM_TRIGGER);
        board.Bind(StandPath, AnimatedProperty.LocalEulerY, new Curve(CurveMode.Smooth,
            new Keyframe(0f, 0f), new Keyframe(0.25f, 0f), new Keyframe(0.85f, 180f), new Keyframe(BoardingLength, 180f)));
        board.Bind(StandPath, AnimatedProperty.LocalPositionY, new Curve(CurveMode.Smooth,
            new Keyframe(0f, 0f), new Keyframe(0.15f, 0.25f), new Keyframe(0.35f, 0f), new Keyframe(0.85f, 0f), new Keyframe(0.95f, 0.12f), new Keyframe(BoardingLength, 0f)));
        board.Length = BoardingLength;
        board.AddEvent(BoardingLength, nameof(CharacterWedge.ConfirmAnimationComplete));
        c.AddState(IdleState, idle);
        var confirm = c.AddState(CharacterWedge.CONFIRM_TRIGGER, board);
        c.AddAnyStateTransition(confirm).When(CharacterWedge.CONFIRM_TRIGGER);
        return c;
    }
}

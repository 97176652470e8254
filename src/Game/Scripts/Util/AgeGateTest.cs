using Tinker;
using ZQV;

/// <summary>The parental gate test screen: Space (or its button) opens the in-game gate; the answer is logged.</summary>
public sealed class AgeGateTest : Component
{
    public ObjectTemplate? AgeGateMenuPrefab;
    public SceneObject? AgeGateInstance;
    /// <summary>Shows the last answer on the screen as well.</summary>
    public Label? result;

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Space)) Show(() => Answer("Success"), () => Answer("Failure"));
    }

    void Answer(string text)
    {
        Log.Info(text);
        if (result != null) result.Text = "Last answer: " + text;
    }

    public void OpenGate() => Show(() => Answer("Success"), () => Answer("Failure"));

    public void Show(Action success, Action failure)
    {
        var open = Gate();
        // The gate hides rather than going away when it is answered or closed: then it is done with.
        if (open != null && open.isBeingPresented) return;
        if (World.Live(AgeGateInstance)) World.DestroyNow(AgeGateInstance!);
        AgeGateInstance = null;
        if (AgeGateMenuPrefab == null)
        {
            Log.Error("AgeGateTest - no parental gate template");
            return;
        }
        AgeGateInstance = World.Instantiate(AgeGateMenuPrefab, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        var gate = Gate();
        if (gate == null) return;
        gate.Show();
        gate.Show(success, failure);
    }

    AgeGateLogic? Gate() =>
        World.Live(AgeGateInstance) ? AgeGateInstance!.GetComponentInChildren<AgeGateLogic>(includeInactive: true) : null;

    protected override void OnDestroy()
    {
        if (World.Live(AgeGateInstance)) World.Destroy(AgeGateInstance!);
    }
}

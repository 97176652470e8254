/// <summary>Moves the game camera: sets one of its animator triggers.</summary>
public class CameraTrigger : Trigger
{
    public string cameraTrigger = "";

    public override void OnTriggered()
    {
        base.OnTriggered();
        if (GameCamera.HasInstance) GameCamera.Instance!.SetTrigger(cameraTrigger);
    }
}

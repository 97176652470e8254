/// <summary>Counts for missions that only the track can see: raised ground, see-saws, hoops, the car wash.</summary>
public class MissionTrigger : Trigger
{
    /// <summary>The name of the mission type it advances.</summary>
    public string missionType = "";

    public override void OnTriggered()
    {
        base.OnTriggered();
        TriggerTargets.Current.RecordMissionProgress(missionType, 1);
    }
}

using Ospreyvale;
using Tinker;

/// <summary>
/// The mission board on the hub: the player's missions on one side, the current character's on the other,
/// flipped by animation. Missions are not in this build yet, so the board shows the character and a locked row
/// where each mission goes.
/// </summary>
public class MissionsModule : Component
{
    public const string ShowStandard = "ShowStandard";
    public const string ShowCharacter = "ShowCharacter";
    public const string ShowCharacterLevelUpTrigger = "ShowCharacterLevelUp";
    public const string FlipSound = "MissionModuleFlip";

    public Animator? animator;
    /// <summary>The player mission rows.</summary>
    public SceneObject[] missions = [];
    /// <summary>The character mission rows.</summary>
    public SceneObject[] characterMissions = [];
    public Label[] characterNames = [];
    public Image? characterImage;

    protected override void OnEnable() => UpdateMissions();

    public void UpdateMissions()
    {
        var character = CharacterManager.CurrentCharacter;
        if (characterImage != null && character?.characterIcon != null) characterImage.Sprite = character.characterIcon;
        SetCharacterMissions(character, characterMissions.Length);
        HideMissions(missions.Length);
    }

    /// <summary>Player row i shows while there is a mission i.</summary>
    public void HideMissions(int currentMission)
    {
        for (int i = 0; i < missions.Length; i++) missions[i].SetActive(i < currentMission);
    }

    public virtual void SetCharacterMissions(CharacterInfo? character, int count)
    {
        if (characterMissions.Length == 0 || character == null) return;
        string name = CharacterPanel.NameOf(character);
        foreach (var label in characterNames) label.Text = name;
        for (int i = 0; i < characterMissions.Length; i++) characterMissions[i].SetActive(i < count);
    }

    public void ShowMissions()
    {
        OVAudioManager.Play(FlipSound, "Sounds");
        animator?.SetTrigger(ShowStandard);
        animator?.ResetTrigger(ShowCharacter);
    }

    public void ShowCharacterMissions()
    {
        if (GameManager.Instance?.gameType == GameManager.GameTypes.Starlume) return;
        OVAudioManager.Play(FlipSound, "Sounds");
        animator?.SetTrigger(ShowCharacter);
        animator?.ResetTrigger(ShowStandard);
    }

    public void ShowCharacterLevelUp()
    {
        ShowCharacterMissions();
        animator?.SetTrigger(ShowCharacterLevelUpTrigger);
    }
}

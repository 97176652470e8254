using System.Text.Json.Serialization;
using Tinker;

/// <summary>How one vehicle mode drives: the normal car and each boost vehicle, with the zone it races through.</summary>
public sealed class VehicleProfile : DataAsset
{
    /// <summary>Resource path of the vehicle model's template.</summary>
    [JsonPropertyName("vehiclePrefab")] public string vehiclePrefabPath = "";
    [JsonIgnore] public ObjectTemplate? vehiclePrefab;
    /// <summary>Path of the character's animation controller in this vehicle; empty for the plain one.</summary>
    public string characterAnimator = "";
    [JsonIgnore] public AnimatorController? characterController;
    [JsonPropertyName("zone")] public string zonePath = "";
    [JsonIgnore] public Zone? zone;

    public bool clearObstacles = true;
    public bool timeLimited;
    public bool flying;
    public bool canSlide = true;
    public float slideTime = 0.95f;
    public float laneSwitchSpeed = Constants.Movement.LANE_SWITCH_SPEED;
    public float gravity = Constants.Movement.GRAVITY;
    public bool canJump = true;
    public int specialJumpTypes;
    public float jumpHeight = Constants.Movement.JUMP_HEIGHT;
    public float jumpSpeed = Constants.Movement.JUMP_UP_SPEED;
    /// <summary>Music while in this vehicle, as "bank/group"; empty for none.</summary>
    public string vehicleMusic = "";
    /// <summary>Engine loop, as "bank/group"; empty for the default profile's.</summary>
    public string engineSound = "";
    public int waveTypes;

    protected override void OnLoaded()
    {
        zone = AssetRefs.Asset<Zone>(zonePath, "VehicleProfile " + Name);
        vehiclePrefab = AssetRefs.Template(vehiclePrefabPath, "VehicleProfile " + Name);
        characterController = AssetRefs.Controller(characterAnimator, "VehicleProfile " + Name);
    }

    /// <summary>
    /// The character's animations in this vehicle: the character's own when it has them, else this profile's.
    /// No character means the current one.
    /// </summary>
    public AnimatorController? GetCharacterAnimator(CharacterInfo? character = null)
    {
        character ??= CharacterManager.CurrentCharacter;
        return character?.GetCharacterAnimator(this) ?? characterController;
    }
}

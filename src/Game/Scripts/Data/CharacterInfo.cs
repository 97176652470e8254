using System.Text.Json.Serialization;
using Ospreyvale;
using Tinker;

/// <summary>A playable character: who it is, its figure, pet, car, level decal, voice and price.</summary>
public sealed class CharacterInfo : DataAsset
{
    public const string IS_GIFT_KEY = "IsGift";

    public enum Genders
    {
        Female = 0,
        Male = 1,
    }

    public enum VoiceLineMoment
    {
        CharacterSelect = 0,
        CollectablePickup = 1,
        MissionComplete = 2,
        Crash = 3,
        Transform = 4,
        NewHighScore = 5,
        TransformCrash = 6,
    }

    /// <summary>The figure's animator for one vehicle mode.</summary>
    public sealed class CarOverrideAnimator
    {
        [JsonPropertyName("profile")] public string profilePath = "";
        [JsonIgnore] public VehicleProfile? profile;
        /// <summary>The path of the figure's animation controller in that vehicle.</summary>
        public string animator = "";
        [JsonIgnore] public AnimatorController? controller;
    }

    /// <summary>The fallback current character when the saved choice and the unlocked ones give none.</summary>
    public bool startingCharacter;
    public GameManager.GameTypes gameType;
    /// <summary>The stem of all the character's keys and the value stored as current character.</summary>
    public string characterName = "";
    /// <summary>The name shown to the player.</summary>
    public string displayName = "";
    public Genders gender;
    [JsonPropertyName("characterIcon")] public string characterIconPath = "";
    [JsonPropertyName("petIcon")] public string petIconPath = "";
    [JsonPropertyName("missionIcon")] public string missionIconPath = "";
    [JsonIgnore] public Sprite? characterIcon;
    [JsonIgnore] public Sprite? petIcon;
    [JsonIgnore] public Sprite? missionIcon;
    /// <summary>Initial value of the saved gift flag.</summary>
    public bool isGift;
    /// <summary>The set given with the character when it is redeemed as a gift.</summary>
    [JsonPropertyName("giftUnlockableSet")] public string giftUnlockableSetPath = "";
    [JsonIgnore] public ZQV.UnlockableSet? giftUnlockableSet;
    [JsonPropertyName("characterModel")] public string characterModelPath = "";
    [JsonIgnore] public ObjectTemplate? characterModel;
    [JsonPropertyName("characterCollectable")] public string characterCollectablePath = "";
    [JsonIgnore] public ObjectTemplate? characterCollectable;
    [JsonPropertyName("m_pet")] public string petPath = "";
    [JsonIgnore] public ObjectTemplate? m_pet;
    public CarData? carData;
    public CharacterDecal? decal;
    public bool limitedTimeCharacter;
    /// <summary>A fixed stud price when above 0.</summary>
    public int overridePrice = -1;
    /// <summary>A locked hidden character is left out of the roster.</summary>
    public bool hiddenCharacter;
    public bool unlockedByDefault;
    public OVAudioItem characterMusic = new();
    public OVAudioItem characterSelectVoice = new();
    public OVAudioItem collectablePickupVoice = new();
    public OVAudioItem missionCompleteVoice = new();
    public OVAudioItem crashVoice = new();
    public OVAudioItem transformVoice = new();
    public OVAudioItem newHighScoreVoice = new();
    public OVAudioItem transformCrashVoice = new();
    public List<CarOverrideAnimator> animatorOverrides = new();

    /// <summary>Set at start-up.</summary>
    [JsonIgnore] public CharacterSave? saveDetails;

    [JsonIgnore] public bool Unlocked => saveDetails is { Unlocked: true };

    [JsonIgnore]
    public bool IsGift
    {
        get => OVPlayerPrefs.GetBool(PlayerKeys.IsGift(characterName), false);
        set
        {
            OVPlayerPrefs.SetBool(PlayerKeys.IsGift(characterName), value);
            OVPlayerPrefs.Save();
        }
    }

    /// <summary>Seeds the saved gift flag from the asset the first time.</summary>
    public void Load()
    {
        if (!OVPlayerPrefs.HasKey(PlayerKeys.IsGift(characterName))) IsGift = isGift;
    }

    public OVAudioItem? GetVoiceLine(VoiceLineMoment moment) => moment switch
    {
        VoiceLineMoment.CharacterSelect => characterSelectVoice,
        VoiceLineMoment.CollectablePickup => collectablePickupVoice,
        VoiceLineMoment.MissionComplete => missionCompleteVoice,
        VoiceLineMoment.Crash => crashVoice,
        VoiceLineMoment.Transform => transformVoice,
        VoiceLineMoment.NewHighScore => newHighScoreVoice,
        VoiceLineMoment.TransformCrash => transformCrashVoice,
        _ => null,
    };

    public bool HasVoiceLine(VoiceLineMoment moment) => GetVoiceLine(moment)?.HasAudio() == true;

    /// <summary>The figure's own animation controller for that vehicle mode, or none.</summary>
    public AnimatorController? GetCharacterAnimator(VehicleProfile? profile)
    {
        foreach (var entry in animatorOverrides)
            if (entry.profile == profile && entry.controller != null) return entry.controller;
        return null;
    }

    public bool IsCharacterInCharactersArray() => CharacterManager.IsInRoster(this);

    /// <summary>Resolves the character's references and ties its car and decal to it.</summary>
    internal void Resolve(string owner)
    {
        characterIcon = AssetRefs.Sprite(characterIconPath, owner);
        petIcon = AssetRefs.Sprite(petIconPath, owner);
        missionIcon = AssetRefs.Sprite(missionIconPath, owner);
        characterModel = AssetRefs.Template(characterModelPath, owner);
        characterCollectable = AssetRefs.Template(characterCollectablePath, owner);
        m_pet = AssetRefs.Template(petPath, owner);
        animatorOverrides.RemoveAll(entry => entry == null);
        foreach (var entry in animatorOverrides)
        {
            entry.profile = AssetRefs.Asset<VehicleProfile>(entry.profilePath, owner);
            entry.controller = AssetRefs.Controller(entry.animator, owner);
        }
        characterMusic ??= new OVAudioItem();
        characterSelectVoice ??= new OVAudioItem();
        collectablePickupVoice ??= new OVAudioItem();
        missionCompleteVoice ??= new OVAudioItem();
        crashVoice ??= new OVAudioItem();
        transformVoice ??= new OVAudioItem();
        newHighScoreVoice ??= new OVAudioItem();
        transformCrashVoice ??= new OVAudioItem();
        if (carData != null)
        {
            carData.prerequisiteCharacter = this;
            carData.Resolve(owner + " car");
        }
        if (decal != null)
        {
            decal.character = this;
            decal.Resolve(owner + " decal");
        }
    }
}

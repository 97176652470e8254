/*
 * Builds nine pop-up panels and registers each builder under its path. A builder calls PopupCard
 * with a panel type, a card height and the contents from top to bottom, then places the result
 * under the given root with BuildInto. The configure callback captures the panel in a local; the
 * callbacks on the nodes then store labels, pictures and buttons in its fields, and clicks call
 * its methods. The builders hold no game rules: what is shown, swapped or hidden later is up to
 * the panel classes. Title, BigButton and Toggle keep the repeated pieces alike.
 */
using Ospreyvale;
using Tinker;

using static LaneRacer.Templates.UiKit;
using static Tinker.Ui;

namespace LaneRacer.Templates;

/// <summary>
/// The small panels many parts of the game open: dialog, pop-up, stud reward, exit prompt, ability information
/// and unlock, settings and the challenge character. Each is a card over a dimmed backdrop.
/// </summary>
public static class CommonPanelTemplates
{
    /// <summary>
    /// Each path serves both as the registration key and as an entry in All, so a new panel needs a
    /// constant, a line in Register and a place in the stacking order.
    /// </summary>
    public const string Dialog = "Prefabs/Panels/Dialog";
    public const string Popup = "Prefabs/Panels/Popup";
    public const string StudReward = "Prefabs/Panels/StudReward";
    public const string ExitPrompt = "Prefabs/Panels/ExitPrompt";
    public const string Ability = "Prefabs/Panels/Ability";
    public const string AbilityUnlock = "Prefabs/Panels/AbilityUnlock";
    public const string Settings = "Prefabs/Panels/Settings";
    public const string Norvik = "Prefabs/Panels/Norvik";
    public const string RaceDay = "Prefabs/Panels/RaceDay";

    /// <summary>In the order they stack: later ones draw over earlier ones.</summary>
    public static readonly string[] All = [RaceDay, Norvik, Ability, AbilityUnlock, Settings, StudReward, Dialog, Popup, ExitPrompt];

    /// <summary>
    /// With PopupCard's padding of 56 on each side, 888 units are left for the contents; rows with
    /// fixed widths have to stay within that.
    /// </summary>
    const float CardWidth = 1000f;

    /// <summary>
    /// The keys have to be registered before a panel is asked for by path. Only the builders are
    /// handed over here; no panel is built yet.
    /// </summary>
    public static void Register()
    {
        TemplateRegistry.Register(Dialog, BuildDialog);
        TemplateRegistry.Register(Popup, BuildPopup);
        TemplateRegistry.Register(StudReward, BuildStudReward);
        TemplateRegistry.Register(ExitPrompt, BuildExitPrompt);
        TemplateRegistry.Register(Ability, BuildAbility);
        TemplateRegistry.Register(AbilityUnlock, BuildAbilityUnlock);
        TemplateRegistry.Register(Settings, BuildSettings);
        TemplateRegistry.Register(Norvik, BuildNorvik);
        // The key and the panel type have different names here: RaceDay builds a RareVadNewsPanel.
        TemplateRegistry.Register(RaceDay, BuildRaceDay);
    }

    /// <summary>A pop-up: a backdrop and a centred card whose contents run top to bottom.</summary>
    static UiNode PopupCard<T>(string name, float height, Action<T> configure, params UiNode?[] contents) where T : Panel, new() =>
        Screen(name, PanelShowType.Normal, configure: configure).Children(
            Backdrop(),
            Card("Card").Pin(0.5f, 0.5f).Size(CardWidth, height).Children(
                Column("Content", spacing: Sizes.Gap, padding: 56f, stretch: false).Fill().Children(contents)));

    /// <summary>
    /// For headings that come from a fixed term. Panels that set their own heading use Words
    /// directly, so that they can keep the label.
    /// </summary>
    static UiNode Title(string term) => Words("Title", "", Sizes.Title).Prefer(height: 200f).Term(term);

    /// <summary>A pop-up's main button; it takes the keyboard focus when the pop-up opens, so Return presses it.</summary>
    static UiNode BigButton(string name, string term, Action onClick, Color? colour = null, Sprite? icon = null) =>
        Button(name, "", onClick, colour, icon).Prefer(height: Sizes.BigButton).Term(term).With<SetFocusOnEnable>();

    /// <summary>
    /// Builds both button layouts, the Cancel and Submit pair and the single OK, and hands both to
    /// the panel without hiding either. Submit and OK call the same method, so the panel need not
    /// know which layout was pressed. Of the pair only Submit takes the focus, so Return means yes.
    /// </summary>
    static void BuildDialog(SceneObject root)
    {
        // Null until the configure callback runs. The node callbacks use it without a check while
        // the tree is built, so configure has to come before them; click handlers read it only
        // when pressed. Being a local, it belongs to one build, and a second build gets its own
        // panel. The other builders work in the same way.
        DialogPanel? panel = null;
        PopupCard<DialogPanel>("DialogPanel", 1200f, p => { p.panelShowType = PanelShowType.Modal; panel = p; },
            Words("Title", "", Sizes.Title).Prefer(height: 220f).With<Label>(l => panel!.titleText = l),
            Words("Body", "", Sizes.Body).Grow(height: 1f).With<Label>(l => panel!.bodyText = l),
            Row("SubmitAndCancel", spacing: Sizes.Gap).Prefer(height: Sizes.BigButton)
                .Do(o => panel!.submitAndCancelButtons = o)
                .Children(
                    Button("Cancel", "", () => panel!.Cancel(), Palette.Stop).Term("Common/No"),
                    Button("Submit", "", () => panel!.Submit(), Palette.Go).Term("Common/Yes").With<SetFocusOnEnable>()),
            BigButton("SubmitOnly", "Common/OK", () => panel!.Submit()).Do(o => panel!.submitOnlyButton = o))
            .BuildInto(root);
    }

    /// <summary>
    /// Title and body can take their words in two ways: as plain text through the label, or by a
    /// term through the LocalisedText beside it. The LocalisedText is switched off as soon as it is
    /// added, since it has no term yet, and the panel keeps a reference to both. Both buttons come
    /// from BigButton, so either one can take the focus when it is shown.
    /// </summary>
    static void BuildPopup(SceneObject root)
    {
        PopupPanel? panel = null;
        PopupCard<PopupPanel>("PopupPanel", 1200f, p => { p.panelShowType = PanelShowType.Modal; panel = p; },
            Words("Title", "", Sizes.Title).Prefer(height: 220f).With<Label>(l => panel!.titleText = l)
                .With<LocalisedText>(t => { panel!.titleTextLocalized = t; t.Enabled = false; }),
            Words("Body", "", Sizes.Body).Grow(height: 1f).With<Label>(l => panel!.bodyText = l)
                .With<LocalisedText>(t => { panel!.bodyTextLocalized = t; t.Enabled = false; }),
            BigButton("SubmitOnly", "Common/OK", () => panel!.Submit()).Do(o => panel!.submitOnlyButton = o),
            BigButton("CloseOnly", "Common/Close", () => panel!.Cancel(), Palette.Sky).Do(o => panel!.cancelOnlyButton = o))
            .BuildInto(root);
    }

    /// <summary>
    /// The stud and the amount have fixed widths: 180 + 24 + 520 is 724 of the 888 units available,
    /// which leaves room for a larger picture but not for a second one of that size. The amount
    /// reads 0 until the panel writes the reward into the label.
    /// </summary>
    static void BuildStudReward(SceneObject root)
    {
        StudRewardPanel? panel = null;
        PopupCard<StudRewardPanel>("StudRewardPanel", 1150f, p => panel = p,
            Title("Reward/Title"),
            Row("Amount", spacing: 24f, stretch: false).Prefer(height: 220f).Children(
                Picture("Stud", Palette.White, IconArt.Get(Icon.Stud), preserveAspect: true).Prefer(180f, 180f),
                Words("Value", "0", 150f).Prefer(width: 520f).With<Label>(l => panel!.rewardAmountText = l)),
            Gap(),
            BigButton("Claim", "Reward/Claim", () => panel!.ClaimReward(), Palette.Go, IconArt.Get(Icon.Gift)))
            .BuildInto(root);
    }

    /// <summary>
    /// The focus goes to Stay rather than Leave, so pressing Return by reflex keeps the game open.
    /// Leaving takes a deliberate move to the other button.
    /// </summary>
    static void BuildExitPrompt(SceneObject root)
    {
        ExitPromptPanel? panel = null;
        PopupCard<ExitPromptPanel>("ExitPromptPanel", 1000f, p => { p.panelShowType = PanelShowType.Modal; panel = p; },
            Title("Exit/Title"),
            Words("Body", "", Sizes.Body).Grow(height: 1f).Term("Exit/Body"),
            Row("Buttons", spacing: Sizes.Gap).Prefer(height: Sizes.BigButton).Children(
                Button("Stay", "", () => panel!.Hide(), Palette.Go).Term("Exit/Stay").With<SetFocusOnEnable>(),
                Button("Leave", "", () => panel!.QuitGame(), Palette.Stop).Term("Exit/Leave")))
            .BuildInto(root);
    }

    /// <summary>
    /// The title and description start with general terms and the picture with a star, so the card
    /// is filled even before the panel puts in a particular ability through the three stored
    /// references.
    /// </summary>
    static void BuildAbility(SceneObject root)
    {
        AbilityPanel? panel = null;
        PopupCard<AbilityPanel>("AbilityPanel", 1300f, p => panel = p,
            Words("Title", "", Sizes.Title).Prefer(height: 200f).Term("Ability/Title").With<Label>(l => panel!.abilityTitle = l),
            Picture("Image", Palette.White, IconArt.Get(Icon.Star), preserveAspect: true).Prefer(height: 260f).With<Image>(i => panel!.abilityImage = i),
            Words("Description", "", Sizes.Body).Grow(height: 1f).Term("Ability/Description").With<Label>(l => panel!.abilityDescription = l),
            BigButton("Close", "Common/OK", () => panel!.Hide()))
            .BuildInto(root);
    }

    /// <summary>
    /// Has no button, so nothing in the card closes it and the focus is not taken by it. The
    /// picture is built without a sprite and the description without a term; both have to be set
    /// through the panel's fields.
    /// </summary>
    static void BuildAbilityUnlock(SceneObject root)
    {
        AbilityUnlockPanel? panel = null;
        PopupCard<AbilityUnlockPanel>("AbilityUnlockPanel", 1000f, p => panel = p,
            Title("Ability/Unlocked"),
            Picture("Icon", Palette.White, null, preserveAspect: true).Prefer(height: 300f).With<Image>(i => panel!.unlockIcon = i),
            Words("Description", "", Sizes.Body).Grow(height: 1f).With<Label>(l => panel!.descriptionText = l))
            .BuildInto(root);
    }

    /// <summary>
    /// Its texts are fixed terms, so the panel is given no labels; the local is only needed for the
    /// close button.
    /// </summary>
    static void BuildNorvik(SceneObject root)
    {
        NorvikPanel? panel = null;
        PopupCard<NorvikPanel>("NorvikPanel", 1200f, p => panel = p,
            Title("Norvik/Title"),
            Words("Body", "", Sizes.Body).Grow(height: 1f).Term("Norvik/Body"),
            BigButton("Close", "Common/OK", () => panel!.Hide()))
            .BuildInto(root);
    }

    /// <summary>
    /// The description has a term of its own and is also handed to the panel, which can replace it.
    /// The continue button is handed over as well as wired, so the panel can reach it apart from
    /// its click.
    /// </summary>
    static void BuildRaceDay(SceneObject root)
    {
        RareVadNewsPanel? panel = null;
        PopupCard<RareVadNewsPanel>("RareVadNewsPanel", 1200f, p => panel = p,
            Title("RaceDay/Title"),
            Words("Description", "", Sizes.Body).Grow(height: 1f).Term("RaceDay/Body").With<Label>(l => panel!.description = l),
            BigButton("Continue", "Common/OK", () => panel!.Hide()).Do(o => panel!.continueButton = o))
            .BuildInto(root);
    }

    /// <summary>
    /// Time is paused through the configure callback because PopupCard has no parameter for it. The
    /// privacy, cloud folder and debug buttons are all built and handed to the panel, which can
    /// then show or hide each one. The height is tight: of 1750, padding takes 112 and the title
    /// 200, so 1438 is left for six rows of button height, the Gap and the spacing between them.
    /// Another row may need a taller card.
    /// </summary>
    static void BuildSettings(SceneObject root)
    {
        SettingsPanel? panel = null;
        PopupCard<SettingsPanel>("SettingsPanel", 1750f, p => { p.PauseTime = true; panel = p; },
            Title("Settings/Title"),
            Toggle("Sound", "Settings/Sound", IconArt.Get(Icon.SoundOn), () => panel!.ToggleAudio(),
                o => panel!.audioOnImage = o, o => panel!.audioOffImage = o),
            Toggle("Music", "Settings/Music", IconArt.Get(Icon.MusicOn), () => panel!.ToggleMusic(),
                o => panel!.musicOnImage = o, o => panel!.musicOffImage = o),
            Toggle("Haptics", "Settings/Haptics", IconArt.Get(Icon.Haptics), () => panel!.ToggleHapticFeedback(),
                o => panel!.hapticOnImage = o, o => panel!.hapticOffImage = o),
            Row("GrownUps", spacing: Sizes.Gap).Prefer(height: Sizes.Button).Children(
                Button("Privacy", "", () => panel!.ShowPrivacy(), Palette.Plum)
                    .Term("Settings/Privacy").Do(o => panel!.privacyPolicyButton = o),
                Button("CloudFolder", "", () => panel!.ChooseCloudFolder(), Palette.Plum)
                    .Term("CloudSave/FolderTitle").Do(o => panel!.cloudFolderButton = o)),
            Button("DebugMenu", "", () => panel!.ShowDebugMenu(), Palette.Ink).Prefer(height: Sizes.Button)
                .Term("Settings/DebugMenu").Do(o => panel!.debugMenuButton = o),
            Gap(),
            Row("Bottom", spacing: Sizes.Gap, stretch: false).Prefer(height: Sizes.Button).Children(
                Words("Version", "", Sizes.Small).Prefer(width: 240f).With<Label>(l => panel!.versionNumber = l),
                Button("Close", "", () => panel!.Hide(), Palette.Go, IconArt.Get(Icon.Tick)).Grow(1f).Term("Common/Close").With<SetFocusOnEnable>()))
            .BuildInto(root);
    }

    /// <summary>A settings switch: the setting's name, and an "on" or "off" mark that the panel swaps.</summary>
    static UiNode Toggle(string name, string term, Sprite? icon, Action flip, Action<SceneObject> on, Action<SceneObject> off) =>
        Button(name, "", flip, Palette.Sky, icon).Prefer(height: Sizes.Button).Term(term)
            // The name keeps clear of the mark on the right.
            .Finally(o =>
            {
                // Moves only the right edge of the face, 240 units in from its anchor, and keeps
                // the top edge by copying the old Y. If the button has no child called Face, or it
                // has no RectTransform, the layout is left as it is.
                if (o.Transform.Find("Face")?.Owner.GetComponent<RectTransform>() is { } face) face.OffsetMax = new System.Numerics.Vector2(-240f, face.OffsetMax.Y);
            })
            .Children(
            Surface("On", Palette.Go).Pin(1f, 0.5f).Size(190f, 140f).At(-100f, 0f).Free()
                .Children(Text("Caption", "", Sizes.Body).Fill().Term("Settings/On")).Do(on),
            Surface("Off", Palette.Stop).Pin(1f, 0.5f).Size(190f, 140f).At(-100f, 0f).Free()
                .Children(Text("Caption", "", Sizes.Body).Fill().Term("Settings/Off")).Do(off));
}

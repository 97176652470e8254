/*
 * Builds the character menu's three panels and the carousel dot, each registered under its path
 * for TemplateRegistry to build on request. As a builder lays out its nodes, callbacks store the
 * made objects in the panel's fields and clicks call the panel's methods; steps that need finished
 * children, such as lookups by path, wait for Finally. Helpers called while the tree is still
 * being described receive a Func or a bind callback, not the panel itself. The mission board's
 * flip is an animator controller made on first use and shared by later builds, and its clips find
 * their targets by object name.
 */
using System.Numerics;
using Ospreyvale;
using Tinker;

using static LaneRacer.Templates.UiKit;
using static Tinker.Ui;

namespace LaneRacer.Templates;

/// <summary>
/// The character menu's screens: the hub over the carousel, the unlock reveal and the first pick. The hub keeps
/// its middle clear: the carousel stands there in the scene, drawn by the game camera under the panel.
/// </summary>
[Tinker.KeepsStaticState("the mission board's animation controller, built once from fixed clips")]
public static class HubTemplates
{
    public const string CharacterPanelPath = "Prefabs/Panels/CharacterPanel";
    public const string UnlockPanelPath = "Prefabs/Panels/CharacterUnlockPanel";
    public const string IntroPanelPath = "Prefabs/Panels/IntroCharacterPanel";
    /// <summary>
    /// The hub looks this path up while it is being built, so the dot has to be registered before
    /// the hub's builder runs.
    /// </summary>
    public const string DotPath = "Prefabs/UI/CarouselDot";

    /// <summary>Where the unlock reveal puts its models: the carousel's front spot, facing the menu camera.</summary>
    public const string UnlockStageName = "UnlockStage";

    public static void Register()
    {
        // Only the methods are passed on, so the order of these four lines does not matter as long
        // as all have run before the hub is built.
        TemplateRegistry.Register(CharacterPanelPath, BuildCharacterPanel);
        TemplateRegistry.Register(UnlockPanelPath, BuildUnlockPanel);
        TemplateRegistry.Register(IntroPanelPath, BuildIntroPanel);
        TemplateRegistry.Register(DotPath, BuildDot);
    }

    // ---- the hub ----

    static void BuildCharacterPanel(SceneObject root)
    {
        // Set by configure when the screen is made. NameCard and Actions take () => hub! because
        // their calls are evaluated while the tree is being described; passing the variable itself
        // would hand over its value at that moment instead of the panel.
        CharacterPanel? hub = null;
        // The touch area comes first among the children so that the buttons in SubPanel lie in
        // front of it and get their own presses. The customise button sits BigButton + 60 below
        // the centre of the right arrow, which leaves a gap of 60 between two buttons of equal
        // size. The dot row holds eleven dots at full size: 11 × 56 plus ten gaps of 28 is 896 of
        // its 900. SettingsButton is added to the screen's own object, where the settings click
        // looks for it.
        Screen<CharacterPanel>("CharacterPanel", PanelShowType.Normal, configure: p => hub = p).Children(
            // Drags anywhere the buttons are not turn the carousel.
            Picture("CarouselTouch", new Color(0f, 0f, 0f, 0f)).Fill()
                .With<ScrollViewTouchable>()
                .Do(o => hub!.scrollViewTouchable = o),
            Box("SubPanel").Fill().Do(o => hub!.subPanel = o)
                .Children(
                StudCounter(p => hub!.studCounter = p),
                NameCard(() => hub!),
                IconButton("SettingsButton", IconArt.Get(Icon.Settings), () => hub!.GetComponent<SettingsButton>()?.ShowSettings(),
                        Palette.Plum, Vertical)
                    .Pin(0f, 1f, 0f, 1f).At(40f, -40f).Size(Sizes.Button, Sizes.Button),
                IconButton("LeftArrow", IconArt.Get(Icon.ArrowLeft), () => hub!.SwitchCharacterLeft(), Palette.Sky, Vertical)
                    .Pin(0f, 0.5f, 0f, 0.5f).At(40f, 0f).Size(Sizes.BigButton, Sizes.BigButton),
                IconButton("RightArrow", IconArt.Get(Icon.ArrowRight), () => hub!.SwitchCharacterRight(), Palette.Sky, Vertical)
                    .Pin(1f, 0.5f, 1f, 0.5f).At(-40f, 0f).Size(Sizes.BigButton, Sizes.BigButton),
                // Dress the car: the button shows the character's own car, photographed.
                IconButton("CustomiseButton", IconArt.Get(Icon.Star), () => hub!.CustomiseCharacter(), Palette.Sun, Vertical)
                    .Pin(1f, 0.5f, 1f, 0.5f).At(-40f, -(Sizes.BigButton + 60f)).Size(Sizes.BigButton, Sizes.BigButton)
                    .Do(o => hub!.customiseCarButton = o)
                    .Children(Raw("Car", null).Fill(20f).With<TabPicture>(t => t.category = CarCustomisationPanel.Catergories.Cars)),
                Row("Dots", spacing: 28f, stretch: false).Pin(0.5f, 0f, 0.5f, 0f).At(0f, 350f).Size(900f, 56f)
                    .Do(o => hub!.carouselDotParent = o.Transform),
                Actions(() => hub!),
                Missions(m => hub!.missionModule = m)))
            .With<SettingsButton>()
            .Do(o => hub!.dotPrefab = TemplateRegistry.Find(DotPath))
            .Finally(UpFromTheBottomRow)
            .BuildInto(root);
    }

    /// <summary>
    /// Up from the bottom row goes to the button above it on its side (missions on the left, customising on the
    /// right) rather than to the farthest corner, which the plain nearest-in-line rule would pick.
    /// </summary>
    static void UpFromTheBottomRow(SceneObject hub)
    {
        // Gives null if the path or its PushButton is missing, so a renamed object loses its link
        // without an error. The paths repeat the names used in BuildCharacterPanel, Missions and
        // Actions and have to change with them.
        PushButton? At(string path) => hub.Transform.Find("SubPanel/" + path)?.Owner.GetComponent<PushButton>();
        void Up(PushButton? from, PushButton? to)
        {
            if (from == null || to == null) return;
            // Replaces the whole Navigation that Vertical had set, leaving only the upward link.
            // This is why the method runs from Finally, after the buttons have been configured.
            from.Navigation = new Navigation { Mode = NavigationMode.Explicit, SelectOnUp = to };
        }
        var missions = At("Missions/MissionsButton");
        // The three buttons fill the same Main box as alternatives, so each needs the link for
        // whichever one is showing.
        foreach (var main in new[] { "PlayButton", "PurchaseButton", "GiftButton" }) Up(At("Actions/Main/" + main), missions);
        Up(At("Actions/AbilityButton"), At("CustomiseButton"));
    }

    /// <summary>Hub buttons move focus up and down only: left and right turn the carousel.</summary>
    static void Vertical(PushButton button) => button.Navigation = new Navigation { Mode = NavigationMode.Vertical };

    /// <summary>
    /// The card leaves the format to its user: bind passes the ObserverText to the hub, and the
    /// label shows 0 until that component or other code changes it.
    /// </summary>
    static UiNode StudCounter(Action<ObserverText> bind) =>
        Card("Studs", Palette.Ink).Pin(1f, 1f, 1f, 1f).At(-40f, -40f).Size(520f, 190f).Children(
            Row("Row", spacing: 24f, padding: 24f, stretch: false).Fill().Children(
                Picture("StudIcon", Palette.White, IconArt.Get(Icon.Stud), preserveAspect: true).Prefer(130f, 130f),
                // Big totals shrink to stay on one line rather than break in two.
                Text("Count", "0", Sizes.Title, Palette.Sun, TextAlign.Right).Grow(1f).With<Label>(l =>
                {
                    l.Wrap = false;
                    l.BestFit = true;
                    // Shrinking stops at this size, so a total that is still too long is not made
                    // any smaller.
                    l.MinFontSize = Sizes.Small;
                    l.MaxFontSize = Sizes.Title;
                }).With<ObserverText>(bind)));

    /// <summary>
    /// Takes the hub as a Func because it is read only inside the callbacks, once the panel exists.
    /// The name goes into a list of one, while the best score is a single label. The rows need 150
    /// + 8 + 110 = 268 of the 282 left inside the padding.
    /// </summary>
    static UiNode NameCard(Func<CharacterPanel> hub) =>
        Card("NameCard").Pin(0.5f, 1f, 0.5f, 1f).At(0f, -250f).Size(1000f, 330f).Children(
            Column("Content", spacing: 8f, padding: 24f, stretch: false).Fill().Children(
                Row("NameRow", spacing: 20f, stretch: false).Prefer(height: 150f).Children(
                    Picture("Lock", Palette.Ink, IconArt.Get(Icon.Lock), preserveAspect: true).Prefer(100f, 100f)
                        .Do(o => hub().nameLockedIcon = o),
                    Words("Name", "", Sizes.Title).Grow(1f).With<Label>(l => hub().characterNames = [l])),
                Words("BestScore", "", Sizes.Heading, Palette.Plum).Prefer(height: 110f).With<Label>(l => hub().highScore = l)));

    /// <summary>Seconds of the board's flip between the player's and the character's missions.</summary>
    public const float FlipSeconds = 0.28f;

    /// <summary>
    /// The missions button on the left, under the carousel arrow, and the board it opens over the middle of the hub:
    /// tabs for the player's and the character's missions and a close button along its top, the rows below.
    /// </summary>
    static UiNode Missions(Action<MissionsModule> bind)
    {
        // Set when the module is added to the Missions box, before the children's callbacks use
        // it; the same callback passes it to the hub through bind.
        MissionsModule? board = null;
        // Makes the three rows of one face. The prefix names both the cards and their column, so
        // "Mission" gives Mission0 to Mission2 under MissionRows, the name that the lookup in
        // Finally expects.
        UiNode Rows(string prefix)
        {
            var rows = new UiNode[3];
            for (int i = 0; i < rows.Length; i++) rows[i] = MissionTemplates.Card(prefix + i).Prefer(height: 196f);
            // Three cards of 196 and two gaps of 12 make 612. Changing the number of rows means
            // changing this sum too.
            return Column(prefix + "Rows", spacing: 12f, stretch: true).Prefer(height: 3 * 196f + 24f).Children(rows);
        }
        // The module sits on the outer box and not on the board, so it stays active while the
        // board is hidden and can still answer the missions button. Inside the board's padding 944
        // is left; a face needs 100 + 12 + 612 = 724, so with the gap of 12 the tabs can be up to
        // 208 high before the rows are squeezed.
        return Box("Missions").Fill().With<MissionsModule>(m => { board = m; bind(m); }).Children(
            IconButton("MissionsButton", IconArt.Get(Icon.Trophy), () => board!.OpenMissions(), Palette.Plum, Vertical)
                .Pin(0f, 0.5f, 0f, 0.5f).At(40f, -(Sizes.BigButton + 60f)).Size(Sizes.BigButton, Sizes.BigButton)
                .Do(o => board!.missionsButton = o),
            Card("Board").Pin(0.5f, 0f, 0.5f, 0f).At(0f, 330f).Size(1000f, 1000f).Hidden()
                .Do(o => board!.board = o)
                .Children(Column("Content", spacing: 12f, padding: 28f, stretch: false).Fill().Children(
                    Row("Tabs", spacing: 24f, stretch: false).Prefer(height: Sizes.Button).Children(
                        IconButton("PlayerMissionsButton", IconArt.Get(Icon.Trophy), () => board!.ShowMissions(), Palette.Plum)
                            .Prefer(Sizes.Button, Sizes.Button),
                        CharacterTab("CharacterMissionsButton", () => board!.ShowCharacterMissions())
                            .Prefer(Sizes.Button, Sizes.Button)
                            .Do(o => board!.characterMissionsButton = o),
                        Gap().Grow(1f),
                        IconButton("CloseButton", IconArt.Get(Icon.Cross), () => board!.CloseMissions(), Palette.Stop)
                            .Prefer(Sizes.Button, Sizes.Button)),
                    Box("Faces").Grow(1f, 1f).Children(
                        Column("Player", spacing: 12f, stretch: false).Fill().Children(
                            Words("Title", "", Sizes.Heading, Palette.Plum).Prefer(height: 100f).Term("Hub/Missions"),
                            Rows("Mission")),
                        Column("Character", spacing: 12f, stretch: false).Fill().Hidden().Children(
                            Words("Name", "", Sizes.Heading, Palette.Plum).Prefer(height: 100f)
                                .With<Label>(l => board!.characterNames = [l]),
                            Rows("CharacterMission")))))
                .With<Animator>(a =>
                {
                    // The animator is on Board, so the clip paths start below it, at
                    // Content/Faces.
                    a.Controller = BoardController;
                    // Unscaled time lets the flip play at its normal speed even when the game's
                    // time scale is changed or zero.
                    a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
                    board!.animator = a;
                }))
            .Finally(o =>
            {
                // These paths start at the Missions box and repeat the names given above. A path
                // that no longer matches gives an empty array, not an error.
                board!.missions = RowsUnder(o, "Board/Content/Faces/Player/MissionRows");
                board.characterMissions = RowsUnder(o, "Board/Content/Faces/Character/CharacterMissionRows");
                // CharacterTab attaches this portrait with the first character of the catalogue,
                // so the catalogue cannot be empty; the reference lets the module change it later.
                board.characterPortrait = o.Transform.Find("Board/Content/Tabs/CharacterMissionsButton/Portrait")?.Owner.GetComponent<CharacterPortrait>();
                // The Tabs path has to match here: TabNavigation reads the child count at once and
                // has no branch for null.
                TabNavigation(o.Transform.Find("Board/Content/Tabs")!);
            });
    }

    /// <summary>The character tab: the character's portrait on a light surface, so it reads as that character's.</summary>
    static UiNode CharacterTab(string name, Action onClick) =>
        Button(name, "", onClick, Palette.Sun).Children(
            Box("Portrait").Fill(16f).Do(o => CharacterPortrait.AttachTo(o, LaneRacer.Models.CharacterCatalogue.Characters[0].Id)));

    static MissionUI[] RowsUnder(SceneObject root, string path)
    {
        var list = new List<MissionUI>();
        var rows = root.Transform.Find(path);
        // Looks at direct children only, in order, and skips those without a MissionUI. The null
        // test in the condition ends the loop at once when the path was not found.
        for (int i = 0; rows != null && i < rows.ChildCount; i++)
            if (rows.GetChild(i).Owner.GetComponent<MissionUI>() is { } row) list.Add(row);
        return [.. list];
    }

    /// <summary>Up and down go round the board's tabs; left and right keep turning the carousel.</summary>
    static void TabNavigation(Transform tabs)
    {
        var buttons = new List<PushButton>();
        // The stretching gap between the tabs is a child as well, so only children with a
        // PushButton are taken, in their order from left to right.
        for (int i = 0; i < tabs.ChildCount; i++)
            if (tabs.GetChild(i).Owner.GetComponent<PushButton>() is { } b) buttons.Add(b);
        // Wraps at both ends. With three buttons, up from the first is (0 + 3 - 1) % 3 = 2, the
        // last, and down from the last is (2 + 1) % 3 = 0. Adding Count first matters because -1 %
        // 3 is -1 in C#, which is no valid index. With no buttons the body never runs, so there is
        // no division by zero.
        for (int i = 0; i < buttons.Count; i++)
            buttons[i].Navigation = new Navigation
            {
                Mode = NavigationMode.Explicit,
                SelectOnUp = buttons[(i + buttons.Count - 1) % buttons.Count],
                SelectOnDown = buttons[(i + 1) % buttons.Count],
            };
    }

    /// <summary>
    /// Null until BoardController is first read, then kept for later hubs. The clips depend on
    /// constants alone and hold no reference to a particular board, so one controller fits them
    /// all.
    /// </summary>
    static AnimatorController? boardController;

    /// <summary>The board turns edge-on and back, the other face showing once it has turned away.</summary>
    public static AnimatorController BoardController => boardController ??= BuildBoardController();

    static AnimatorController BuildBoardController()
    {
        // Object names as seen from Board. Renaming Content, Faces, Player or Character in
        // Missions without changing these would leave the clips without targets.
        const string faces = "Content/Faces", player = faces + "/Player", character = faces + "/Character";
        // The moment of the face swap, 0.14 seconds into a flip of 0.28, when the board is at its
        // narrowest.
        float half = FlipSeconds * 0.5f;
        var c = new AnimatorController("Mission Board")
            .AddTrigger(MissionsModule.ShowStandard)
            .AddTrigger(MissionsModule.ShowCharacter)
            .AddTrigger(MissionsModule.ShowCharacterLevelUpTrigger);
        // A pose that holds still: full size with one face active. It has the same values as the
        // end of the flip leading to it, so moving from flip to rest causes no jump.
        AnimationClip Rest(string name, bool characterSide) => new AnimationClip(name)
            .Bind(faces, AnimatedProperty.LocalScaleX, Curve.Constant(1f))
            .Bind(faces, AnimatedProperty.LocalScaleY, Curve.Constant(1f))
            .Bind(player, AnimatedProperty.Active, Curve.Constant(characterSide ? 0f : 1f))
            .Bind(character, AnimatedProperty.Active, Curve.Constant(characterSide ? 1f : 0f));
        // Narrows the faces from 1 to 0.02 at 0.14 seconds and widens them again by 0.28. The
        // Active curves step and do not blend, so the swap happens at the narrow point: with
        // toCharacter true, Player goes from 1 to 0 and Character from 0 to 1 there. A flip begins
        // with the opposite face, even if the wanted one was already showing. Without a height
        // curve the Y scale stays at 1.
        AnimationClip Flip(string name, bool toCharacter, Curve? height = null) => new AnimationClip(name)
            .Bind(faces, AnimatedProperty.LocalScaleX, new Curve(CurveMode.Smooth, new(0f, 1f), new(half, 0.02f), new(FlipSeconds, 1f)))
            .Bind(faces, AnimatedProperty.LocalScaleY, height ?? Curve.Constant(1f))
            .Bind(player, AnimatedProperty.Active, new Curve(CurveMode.Step, new(0f, toCharacter ? 1f : 0f), new(half, toCharacter ? 0f : 1f)))
            .Bind(character, AnimatedProperty.Active, new Curve(CurveMode.Step, new(0f, toCharacter ? 0f : 1f), new(half, toCharacter ? 1f : 0f)));
        // Matches the board as Missions builds it, with the Player column shown and the Character
        // column hidden.
        var standard = c.AddState("Standard", Rest("Standard", false));
        var characterRest = c.AddState("Character", Rest("Character", true));
        var toStandard = c.AddState("Flip To Standard", Flip("FlipToStandard", false));
        var toCharacter = c.AddState("Flip To Character", Flip("FlipToCharacter", true));
        // A level-up flips to the character and then gives the board a happy bounce.
        var cheer = c.AddState("Character Level Up", Flip("CharacterLevelUp", true, new Curve(CurveMode.Smooth,
                new(0f, 1f), new(FlipSeconds, 1f), new(FlipSeconds + 0.2f, 1.08f), new(FlipSeconds + 0.45f, 1f))));
        // Needs both triggers, while the plain flip below needs ShowCharacter alone. It is added
        // first so that a level-up, which sets both, is matched here before the plain flip can
        // take it.
        c.AddAnyStateTransition(cheer).When(MissionsModule.ShowCharacterLevelUpTrigger).When(MissionsModule.ShowCharacter).CanTransitionToSelf = true;
        // Being allowed to enter itself, the state starts its flip again if the trigger comes
        // while it is still playing.
        c.AddAnyStateTransition(toCharacter).When(MissionsModule.ShowCharacter).CanTransitionToSelf = true;
        c.AddAnyStateTransition(toStandard).When(MissionsModule.ShowStandard).CanTransitionToSelf = true;
        // An exit time of 1 is the full length of the clip, so the rest pose takes over after 0.28
        // seconds.
        toStandard.AddTransition(standard).WithExitTime(1f);
        toCharacter.AddTransition(characterRest).WithExitTime(1f);
        // This clip is longer than the other flips: the bounce peaks at 1.08 after 0.48 seconds
        // and settles at 0.73, and only then does the character's rest pose follow.
        cheer.AddTransition(characterRest).WithExitTime(1f);
        return c;
    }

    /// <summary>
    /// The character's main action at the bottom (play, buy with studs, or open a gift), with the ability button
    /// beside it for an owned character; the main action takes the row when the ability is hidden.
    /// </summary>
    static UiNode Actions(Func<CharacterPanel> hub) =>
        Row("Actions", spacing: 30f, stretch: false).Pin(0.5f, 0f, 0.5f, 0f).At(0f, 50f).Size(940f, Sizes.BigButton + 20f).Children(
            Box("Main").Grow(1f, 1f).Children(
                Button("PlayButton", "", () => hub().ConfirmCharacter(), Palette.Go, IconArt.Get(Icon.Play), Sizes.Title, configure: Vertical)
                    .Fill().Term("Hub/Play").Do(o => hub().playButton = o),
                Button("PurchaseButton", "0", () => hub().PurchaseCharacter(), Palette.Sun, IconArt.Get(Icon.Stud),
                        Sizes.Title, Palette.Ink, Vertical)
                    .Fill().Do(o => hub().purchaseButton = o)
                    .Finally(o =>
                    {
                        // Face/Caption is made inside Button, not in this file's tree, so the cost
                        // label can only be found by path once the button is complete.
                        hub().purchaseCostText = o.Transform.Find("Face/Caption")?.Owner.GetComponent<Label>();
                        // Free is added by the Children call chained after this one, so the lookup
                        // relies on Finally running after the children are built, whatever the
                        // order of the chain.
                        hub().purchaseFreeText = o.Transform.Find("Free")?.Owner;
                    })
                    .Children(Words("Free", "", Sizes.Title).Fill().Term("Hub/Free").Hidden()),
                Button("GiftButton", "", () => hub().RedeemGiftCharacter(), Palette.Plum, IconArt.Get(Icon.Gift), Sizes.Title, configure: Vertical)
                    .Fill().Term("Hub/Gift").Do(o => hub().giftButton = o)),
            IconButton("AbilityButton", IconArt.Get(Icon.Star), () => hub().ShowCharacterAbility(), Palette.Sky, Vertical)
                .Prefer(Sizes.BigButton, Sizes.BigButton)
                .Do(o => hub().characterAbilityParent = o));

    static void BuildDot(SceneObject root)
    {
        // Selected fills all 56 units and comes second, so it covers Default, which is inset by 6
        // on each side to 44.
        CarouselDot? dot = null;
        Box("CarouselDot").Prefer(56f, 56f).With<CarouselDot>(d => dot = d).Children(
            Picture("Default", new Color(1f, 1f, 1f, 0.6f), ShapeSprites.Rounded).Fill(6f).With<Image>(i => dot!.defaultImage = i),
            Picture("Selected", Palette.Sun, ShapeSprites.Rounded).Fill().With<Image>(i => dot!.selectedImage = i))
            .BuildInto(root);
    }

    // ---- the unlock reveal ----

    static void BuildUnlockPanel(SceneObject root)
    {
        CharacterUnlockPanel? reveal = null;
        // Carries the fitter from the banner's callback to the Finally step, where the orientation
        // component needs it.
        AspectRatioFitter? bannerShape = null;
        Screen<CharacterUnlockPanel>("CharacterUnlockPanel", PanelShowType.Normal, configure: p => reveal = p).Children(
            // Its height is fixed; its width follows the screen's orientation (twice as wide in portrait, four times in landscape).
            Card("Banner").Pin(0.5f, 1f, 0.5f, 1f).At(0f, -60f).Size(1000f, 360f)
                .With<AspectRatioFitter>(f =>
                {
                    // The width is worked out from the height of 360, so the 1000 in Size does not
                    // last: a ratio of 2 gives 720 and a ratio of 4 gives 1440.
                    f.AspectMode = AspectMode.HeightControlsWidth;
                    bannerShape = f;
                })
                .Children(
                Column("Content", spacing: 8f, padding: 24f, stretch: false).Fill().Children(
                    Words("Title", "", Sizes.Heading, Palette.Plum).Prefer(height: 120f).Term("Unlock/New"),
                    Words("Name", "", Sizes.Title).Prefer(height: 160f).With<Label>(l => reveal!.characterNameText = [l]))),
            Button("ContinueButton", "", () => reveal!.Continue(), Palette.Go, captionSize: Sizes.Title)
                .Pin(0.5f, 0f, 0.5f, 0f).At(0f, 60f).Size(640f, Sizes.BigButton).Term("Unlock/Continue")
                .Finally(o => reveal!.continueButton = o))
            .Finally(o =>
            {
                // Added last because bannerShape is filled only when the banner has been built;
                // earlier it would still be null.
                o.AddComponent<ScreenOrientationManager>().aspectRatioFit = bannerShape;
                // The stage is a scene object of its own and is not put under root, since the
                // models stand in the world and not in the panel's layout. The panel reaches it
                // through characterParent.
                var stage = new SceneObject(UnlockStageName);
                stage.Transform.Rotation = Transform.FromEuler(new Vector3(0f, 180f, 0f));
                // Starts switched off, so whatever shows the reveal has to activate it, or models
                // placed under it stay invisible.
                stage.SetActive(false);
                reveal!.characterParent = stage.Transform;
                // The animator group lives on the stage, next to the models it is to drive, and is
                // switched on and off together with it.
                reveal.characterAnimator = stage.AddComponent<SyncedAnimators>();
            })
            .BuildInto(root);
    }

    // ---- the first pick ----

    static void BuildIntroPanel(SceneObject root)
    {
        // The slots are described before the screen exists, so their callbacks capture this
        // variable and read it only after configure has set it.
        IntroCharacterPanel? intro = null;
        // The count comes from the panel, whose characterObjects, characterImages and
        // characterNames must each have room for that many entries before the callbacks write to
        // them.
        var slots = new UiNode[IntroCharacterPanel.Slots];
        for (int i = 0; i < slots.Length; i++)
        {
            // A for loop has one i for all its rounds, so callbacks that run later would all see
            // its final value, slots.Length, which is past the end of the arrays. The copy gives
            // each slot its own number.
            int slot = i;
            // The name can use i directly because it is worked out at once; the click and the
            // callbacks use the copy. Each portrait starts with the first character of the
            // catalogue and is stored by slot so that the panel can replace it.
            slots[i] = Button("Slot" + i, "", () => intro!.SelectCharacter(slot), Palette.Card)
                .Do(o => intro!.characterObjects[slot] = o)
                .Children(Column("Content", spacing: 12f, padding: 28f, stretch: false).Fill().Children(
                    Box("Portrait").Grow(1f, 1f)
                        .Do(o => intro!.characterImages[slot] = CharacterPortrait.AttachTo(o, LaneRacer.Models.CharacterCatalogue.Characters[0].Id)),
                    Words("Name", "", Sizes.Heading).Prefer(height: 130f).With<Label>(l =>
                    {
                        // Long names shrink towards Sizes.Small to fit the card, and short ones
                        // stay at the heading size.
                        l.BestFit = true;
                        l.MinFontSize = Sizes.Small;
                        l.MaxFontSize = Sizes.Heading;
                        intro!.characterNames[slot] = l;
                    })));
        }
        // The title takes the strip from 60 to 300 below the top edge, and the slot area starts at
        // 340, which leaves 40 between them. The title's width of -80 is relative to its stretched
        // anchors, giving a margin of 40 on each side.
        Screen<IntroCharacterPanel>("IntroCharacterPanel", PanelShowType.Normal, configure: p => intro = p).Children(
            Picture("Sky", Palette.Sky).Fill(),
            Words("Title", "", Sizes.Title, Palette.White).Anchors(0f, 1f, 1f, 1f).Pivot(0.5f, 1f).Size(-80f, 240f).At(0f, -60f)
                .Term("Intro/Title"),
            // The cards share the space under the title: as big as fit, three to a row at most.
            Box("SlotArea").Insets(60f, 80f, 60f, 340f).Children(
                Grid("Slots", new Vector2(420f, 560f), spacing: 40f, columns: 3).Fill()
                    .With<GridLayoutGroup>(g => intro!.gridLayout = g)
                    .With<GridLayoutResizer>(r =>
                    {
                        r.aspectRatio = 1.3f;
                        // The panel keeps both the grid and its resizer, which sit on the same
                        // Slots object; the 420 by 560 cell given to Grid is the size before any
                        // resizing.
                        intro!.gridLayoutResizer = r;
                    })
                    .Children(slots)))
            .BuildInto(root);
    }
}

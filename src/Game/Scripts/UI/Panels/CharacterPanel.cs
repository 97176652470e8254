using System.Collections;
using System.Globalization;
using Ospreyvale;
using Tinker;

/// <summary>
/// The menu hub over the character carousel: the selected character's name, best score or price, the stud count,
/// one dot per character, and the actions that fit the character (play, buy, gift, customise, ability). On the
/// very first start it confirms the character by itself, so the tutorial round begins.
/// </summary>
public class CharacterPanel : Panel
{
    public const string BestScoreTerm = "Score/BestScore";
    public const float StudCountTime = 1.2f;

    public SceneObject? subPanel;
    public SceneObject? scrollViewTouchable;
    public Label[] characterNames = [];
    public Label[] translatedCharacterNames = [];
    public MissionsModule? missionModule;
    public SceneObject? nameLockedIcon;
    public SceneObject? playButton;
    public SceneObject? purchaseButton;
    public SceneObject? giftButton;
    public SceneObject? customiseCarButton;
    public SceneObject? newItemsIcon;
    public SceneObject? limitedTimeLabel;
    public SceneObject? characterAbilityParent;
    /// <summary>The wallet's studs; after a run it counts up from the total the hub was left with.</summary>
    public ObserverText? studCounter;
    public Label? purchaseCostText;
    public SceneObject? purchaseFreeText;
    public Label? highScore;
    public Selectable? nameHighlighter;
    public ObjectTemplate? dotPrefab;
    public Transform? carouselDotParent;

    public readonly List<CarouselDot> dots = new();
    public int lastStudValue;
    public int currentIndex;

    /// <summary>A purchase was asked for and has not been answered by the reveal yet: further taps buy nothing.</summary>
    public bool purchasePending;

    CharacterInfo? shownCharacter;
    bool indexSubscribed;
    ScrollView? subscribedView;
    bool badFormatReported;
    readonly Action<int> onIndexChanged;

    public CharacterPanel() => onIndexChanged = UpdateCharacterIndex;

    static CharacterSelectManager? Carousel => CharacterSelectManager.Instance;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (nameHighlighter != null) nameHighlighter.Enabled = PlatformDetection.IsTVInput;
    }

    protected override void OnDestroy() => UnsubscribeIndex();

    public override void OnBackPressed()
    {
        if (Carousel?.ConfirmedCharacter == true) return;
        if (missionModule is { IsOpen: true })
        {
            missionModule.CloseMissions();
            return;
        }
        PanelManager.Instance?.ShowPanel<ExitPromptPanel>(false);
    }

    public override void OnShow()
    {
        if (Carousel?.ConfirmedCharacter == true) return;
        OpenActions();
        Carousel?.UpdateCharacterSelectManager();
        UpdateSelectedCharacter();
        SubscribeIndex();
        // Back from a run the hub is shown afresh rather than resumed; the studs won count up from where they were.
        CountStudsUp();
        if (TotalRounds() == 0) StartRoutine(AutoStart());
    }

    public override void OnResume()
    {
        Owner.SetActive(true);
        OpenActions();
        SubscribeIndex();
        CountStudsUp();
        Carousel?.RefreshCharacters();
        UpdateSelectedCharacter();
        NewsManager.CheckNews();
    }

    public override void OnHide()
    {
        UnsubscribeIndex();
        lastStudValue = Wallet?.totalStuds.Value ?? 0;
        base.OnHide();
    }

    void OpenActions()
    {
        purchasePending = false;
        subPanel?.SetActive(true);
        SetTouchable(true);
    }

    void SetTouchable(bool on)
    {
        if (scrollViewTouchable == null) return;
        var image = scrollViewTouchable.GetComponent<Image>();
        if (image != null) image.RaycastTarget = on;
        var touch = scrollViewTouchable.GetComponent<ScrollViewTouchable>();
        if (touch != null) touch.Enabled = on;
    }

    /// <summary>The index listener goes on once, however often the hub is shown or resumed.</summary>
    void SubscribeIndex()
    {
        var view = Carousel?.scrollView;
        if (indexSubscribed && view == subscribedView) return;
        UnsubscribeIndex();
        if (view == null) return;
        view.onIndexChangedEvent += onIndexChanged;
        subscribedView = view;
        indexSubscribed = true;
    }

    void UnsubscribeIndex()
    {
        if (subscribedView != null) subscribedView.onIndexChangedEvent -= onIndexChanged;
        subscribedView = null;
        indexSubscribed = false;
    }

    /// <summary>
    /// The counter follows the wallet; coming back with more (or fewer) studs than the hub was left with, it counts
    /// from the old total to the new one.
    /// </summary>
    void CountStudsUp()
    {
        var wallet = Wallet;
        if (wallet == null || studCounter == null) return;
        if (studCounter.replacements.Count == 0 || studCounter.replacements[0].Observable != wallet.totalStuds)
        {
            studCounter.ChangeStyle = TextChangeStyle.TweenUnscaled;
            studCounter.TweenTime = StudCountTime;
            studCounter.SetFormatString(wallet.totalStuds);
            if (lastStudValue == 0) studCounter.SetValue(wallet.totalStuds.Value);
        }
        if (lastStudValue != 0 && lastStudValue != wallet.totalStuds.Value)
        {
            studCounter.SetValue(lastStudValue);
            lastStudValue = wallet.totalStuds.Value;
            studCounter.ForceUpdate();
        }
        else
        {
            lastStudValue = wallet.totalStuds.Value;
        }
    }

    static PersistentManager? Wallet => PersistentManager.Instance;

    static int TotalRounds() => Wallet?.TotalRounds.Value ?? OVPlayerPrefs.GetInt(PlayerKeys.TotalRounds, PlayerKeys.TotalRoundsDefault);

    /// <summary>The very first start: once loading is over, the selected character races by itself.</summary>
    IEnumerator AutoStart()
    {
        yield return null;
        while (NewsManager.IsLoading()) yield return null;
        ConfirmCharacter();
    }

    public void UpdateSelectedCharacter()
    {
        var c = Carousel?.GetSelectedCharacter() ?? CharacterManager.CurrentCharacter;
        if (c != null) CharacterManager.CurrentCharacter = c;
        missionModule?.UpdateMissions();
        bool unlocked = c?.Unlocked ?? false;
        bool gift = c?.IsGift ?? false;

        customiseCarButton?.SetActive(unlocked);
        playButton?.SetActive(unlocked);
        characterAbilityParent?.SetActive(unlocked);
        newItemsIcon?.SetActive(DataManager.IsNewItemAvailable());
        limitedTimeLabel?.SetActive(c?.limitedTimeCharacter ?? false);
        purchaseButton?.SetActive(!unlocked && !gift);
        nameLockedIcon?.SetActive(!unlocked);
        giftButton?.SetActive(gift && !unlocked);

        foreach (var label in translatedCharacterNames) label.Owner.SetActive(false);
        string name = c == null ? "" : NameOf(c);
        foreach (var label in characterNames)
        {
            label.Owner.SetActive(true);
            label.Text = name;
        }

        // Only a real change of character counts for the tutorial, not the hub showing again.
        var tutorial = MenuTutorial.Instance;
        if (c != null && shownCharacter != null && c != shownCharacter) tutorial?.OnCharacterSwitched(true);
        shownCharacter = c;
        tutorial?.UpdateTutorialState();

        UpdateDots(c);

        if (c == null || unlocked || gift)
        {
            if (highScore != null)
            {
                highScore.Owner.SetActive(true);
                highScore.Text = BestScoreText(GameManager.Instance?.highScore.Value ?? 0);
            }
        }
        else
        {
            highScore?.Owner.SetActive(false);
            int price = CharacterManager.GetPriceForCharacter(c);
            if (purchaseCostText != null)
            {
                purchaseCostText.Text = price.ToString("N0", Localisation.Culture);
                purchaseCostText.Owner.SetActive(price > 0);
            }
            purchaseFreeText?.SetActive(price <= 0);
        }
        FocusMainAction();
    }

    /// <summary>The name shown: the character's display name, else its key.</summary>
    public static string NameOf(CharacterInfo c) => c.displayName.Length > 0 ? c.displayName : c.characterName;

    /// <summary>The best score in the translated format, upper case.</summary>
    public string BestScoreText(int best)
    {
        var text = FormatBestScore(Localisation.Translate(BestScoreTerm), best, Localisation.Culture, out bool valid);
        if (!valid && !badFormatReported)
        {
            Log.Warning("CharacterPanel::BestScoreText - the " + Localisation.CurrentLanguage + " text of '" + BestScoreTerm + "' is not a valid format");
            badFormatReported = true;
        }
        return text;
    }

    /// <summary>
    /// The format upper-cased with the score in thousands-separated form. A translation with stray braces still
    /// shows the score, after its words, rather than failing.
    /// </summary>
    public static string FormatBestScore(string format, int best, CultureInfo culture, out bool valid)
    {
        string upper = format.ToUpper(culture);
        string score = best.ToString("N0", culture);
        try
        {
            valid = true;
            return string.Format(culture, upper, score);
        }
        catch (FormatException)
        {
            valid = false;
            var words = System.Text.RegularExpressions.Regex.Replace(upper, @"\{\d*\}?|\}", "").Trim();
            return words.Length == 0 ? score : words + " " + score;
        }
    }

    void UpdateDots(CharacterInfo? c)
    {
        var roster = CharacterManager.Characters;
        if (roster == null) return;
        while (dots.Count < roster.Length && dotPrefab != null)
        {
            var dot = ObjectPool.LoadPrefab(dotPrefab, carouselDotParent) as CarouselDot;
            if (dot == null) break;
            dots.Add(dot);
        }
        for (int i = 0; i < dots.Count; i++) dots[i].SetSelected(i < roster.Length && roster[i] == c);
    }

    /// <summary>The keyboard's Return goes to the action the character offers.</summary>
    void FocusMainAction()
    {
        var system = EventSystem.Current;
        if (system == null) return;
        var current = system.CurrentSelectedObject;
        if (current != null && !current.IsDestroyed && current.ActiveInHierarchy && IsBelow(current.Transform, Transform)) return;
        foreach (var candidate in new[] { playButton, purchaseButton, giftButton })
        {
            if (candidate == null || !candidate.ActiveInHierarchy) continue;
            system.SetSelectedObject(candidate);
            return;
        }
    }

    static bool IsBelow(Transform t, Transform root)
    {
        for (var at = t; at != null; at = at.Parent)
            if (at == root) return true;
        return false;
    }

    // ---- actions ----

    public void ConfirmCharacter()
    {
        if (Carousel?.ConfirmedCharacter == true) return;
        if (NewsManager.CheckNews()) return;
        Carousel?.ConfirmSelectedCharacter();
        subPanel?.SetActive(false);
        SetTouchable(false);
        MessagingManager.gameStarted();
    }

    /// <summary>Buys the character with studs once; a second tap before the reveal has answered does nothing.</summary>
    public void PurchaseCharacter()
    {
        if (purchasePending) return;
        purchasePending = true;
        CharacterManager.PurchaseCurrentCharacter();
        // A refused purchase shows no reveal: the hub stays open for the next try.
        if (CharacterManager.CurrentCharacter is not { Unlocked: true }) purchasePending = false;
    }

    /// <summary>Opens the locked gift character's set: everything in it is given, then revealed, and kept at once.</summary>
    public void RedeemGiftCharacter()
    {
        var c = CharacterManager.CurrentCharacter;
        if (c == null || !c.IsGift || c.Unlocked) return;
        var set = c.giftUnlockableSet;
        if (set == null)
        {
            OVLog.LogError("the gift character '" + c.characterName + "' has no gift set to open");
            return;
        }
        set.Unlock();
        set.ShowContentUnlocks(null);
        OVPlayerPrefs.Save();
        MenuTutorial.Instance?.OnGiftClaimed();
    }

    public void CustomiseCharacter()
    {
        if (NewsManager.CheckNews()) return;
        bool firstTime = !OVPlayerPrefs.GetBool(PlayerKeys.CustomizationFirstOpen, false);
        if (firstTime) OVPlayerPrefs.SetBool(PlayerKeys.CustomizationFirstOpen, true);
        ZQV.AnalyticsEvents.CustomizationOpened(firstTime);
        PanelManager.Instance?.GetPanel<CarCustomisationPanel>()?.CustomiseCharacter(CharacterManager.CurrentCharacter);
    }

    public void ShowCharacterAbility() => PanelManager.Instance?.GetPanel<AbilityPanel>()?.ShowAbility();

    public void SwitchCharacterLeft()
    {
        int count = CharacterManager.Characters?.Length ?? 0;
        if (count == 0) return;
        ScrollTo(currentIndex <= 0 ? count - 1 : currentIndex - 1);
    }

    public void SwitchCharacterRight()
    {
        int count = CharacterManager.Characters?.Length ?? 0;
        if (count == 0 || currentIndex >= count) return;
        ScrollTo(currentIndex + 1);
    }

    /// <summary>Scrolls to a roster index; one outside the roster (negative too) is refused.</summary>
    public void SwitchCharacterToIndex(int targetIndex)
    {
        int count = CharacterManager.Characters?.Length ?? 0;
        if (targetIndex < 0 || targetIndex >= count)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "{0} is out of range of Characters List", targetIndex));
            return;
        }
        ScrollTo(targetIndex);
    }

    static void ScrollTo(int i) => Carousel?.scrollView?.ScrollToIndex(i);

    public void UpdateCharacterIndex(int index)
    {
        currentIndex = index;
        UpdateSelectedCharacter();
    }

    /// <summary>Left and right turn the carousel while the hub is the top panel and nothing is confirmed.</summary>
    protected override void OnUpdate()
    {
        if (Carousel?.ConfirmedCharacter == true || PanelManager.Instance?.GetActivePanel() != this) return;
        if (subPanel != null && !subPanel.ActiveSelf) return;
        if (Input.GetButtonDown("DPadLeft")) SwitchCharacterLeft();
        else if (Input.GetButtonDown("DPadRight")) SwitchCharacterRight();
    }
}

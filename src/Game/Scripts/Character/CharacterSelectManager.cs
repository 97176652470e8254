using System.Collections;
using System.Numerics;
using Ospreyvale;
using Tinker;
using Events = GameEventBroadcaster.GameEvents;

/// <summary>
/// The character carousel: a ring of a few wedges around a pivot, turned by the scroll view. As the selection
/// moves, the wedge list turns with it and the wedges coming into view are dressed with the characters there,
/// so a handful of wedges serves a roster of any size. Confirming boards the middle character and starts the run.
/// </summary>
[UpdateOrder(UpdateOrders.CharacterSelect)]
public class CharacterSelectManager : Singleton<CharacterSelectManager>
{
    public CharacterWedge[] characterWedges = [];
    public Transform? wedgeRotator;
    public float wedgeAngle = 36f;
    public ScrollView? scrollView;
    public int index;
    public int lastIndex;
    public List<CharacterWedge> sortedWedges = new();
    public float timeSinceAnim;
    public float idleTriggerTime = 7f;

    bool subscribed;
    Routine? confirmRoutine;

    /// <summary>A character is confirmed: the carousel stops its idle timing until character selection begins again.</summary>
    public bool ConfirmedCharacter { get; private set; }

    public static CharacterInfo[]? characters => CharacterManager.Characters;

    int Middle => characterWedges.Length / 2;

    protected override void OnStart()
    {
        sortedWedges = new List<CharacterWedge>(characterWedges);
        CharacterManager.onAvailableCarsUpdated -= OnAvailableCharactersUpdated;
        CharacterManager.onAvailableCarsUpdated += OnAvailableCharactersUpdated;
        subscribed = true;
        OnAvailableCharactersUpdated();
    }

    protected override void OnDestroy()
    {
        if (subscribed) CharacterManager.onAvailableCarsUpdated -= OnAvailableCharactersUpdated;
        if (scrollView != null) scrollView.onIndexChangedEvent -= OnCharactersUpdated;
        base.OnDestroy();
    }

    /// <summary>After every roster rebuild. The index listener is added once, however often the roster changes.</summary>
    public void OnAvailableCharactersUpdated()
    {
        UpdateWedgeCharacters(true);
        if (scrollView == null) return;
        scrollView.ItemCount = characters?.Length ?? 0;
        scrollView.onIndexChangedEvent -= OnCharactersUpdated;
        scrollView.onIndexChangedEvent += OnCharactersUpdated;
    }

    public CharacterInfo GetCharacterForWedgeIndex(int wedgeIndex)
    {
        var roster = characters;
        if (roster == null || roster.Length == 0) throw new InvalidOperationException("the carousel has no roster to show");
        int n = roster.Length;
        return roster[(((wedgeIndex + index - Middle) % n) + n) % n];
    }

    public void UpdateWedgeCharacters(bool forceUpdate)
    {
        var roster = characters;
        if (roster == null || roster.Length == 0) return;
        for (int k = 0; k < sortedWedges.Count; k++)
        {
            float angle = wedgeAngle * (index + k - Middle) + 180f;
            sortedWedges[k].SetCharacter(GetCharacterForWedgeIndex(k), Transform.FromEuler(new Vector3(0f, angle, 0f)), forceUpdate);
        }
        timeSinceAnim = idleTriggerTime;
    }

    /// <summary>The scroll view's index event: the ring turns one wedge forward or back and re-dresses what changed.</summary>
    public void OnCharactersUpdated(int i)
    {
        index = i;
        if (i != lastIndex && sortedWedges.Count > 0)
        {
            int d = lastIndex - i;
            int r = characters?.Length ?? 0;
            bool forward = (d > -r / 2 && d < 0) || d >= r / 2;
            if (forward)
            {
                var first = sortedWedges[0];
                sortedWedges.RemoveAt(0);
                sortedWedges.Add(first);
            }
            else
            {
                var last = sortedWedges[^1];
                sortedWedges.RemoveAt(sortedWedges.Count - 1);
                sortedWedges.Insert(0, last);
            }
        }
        lastIndex = i;
        UpdateWedgeCharacters(false);
    }

    public void SetCharacterIndex(int i)
    {
        int r = characters?.Length ?? 0;
        index = i;
        lastIndex = r > 0 && i >= r ? i - r : i;
        scrollView?.SnapToIndex(lastIndex);
        UpdateWedgeCharacters(true);
    }

    /// <summary>Puts the carousel on the current character (the first of the roster when it is not there).</summary>
    public void UpdateCharacterSelectManager()
    {
        var roster = characters;
        if (roster == null) return;
        int at = Array.IndexOf(roster, CharacterManager.CurrentCharacter);
        SetCharacterIndex(Math.Max(at, 0));
    }

    public CharacterInfo? GetSelectedCharacter()
    {
        var roster = characters;
        if (roster == null || roster.Length == 0 || scrollView == null) return roster is { Length: > 0 } ? roster[0] : null;
        return roster[scrollView.CurrentIndex % roster.Length];
    }

    public CharacterWedge? MiddleWedge => sortedWedges.Count > Middle ? sortedWedges[Middle] : null;

    /// <summary>Finishes any scroll onto the character in front, then boards it once the ring has stopped.</summary>
    public void ConfirmSelectedCharacter()
    {
        if (ConfirmedCharacter) return;
        scrollView?.ScrollToIndex(scrollView.CurrentIndex);
        ConfirmedCharacter = true;
        confirmRoutine = StartRoutine(ConfirmWhenStill());
    }

    IEnumerator ConfirmWhenStill()
    {
        while (scrollView != null && scrollView.ScrollingToTarget) yield return null;
        confirmRoutine = null;
        GameEventBroadcaster.BroadcastEvent(Events.ConfirmCharacterSelect);
        MiddleWedge?.ConfirmCharacter();
    }

    /// <summary>Character selection begins again: browsing, with every wedge freshly dressed.</summary>
    public void ShowCharacterSelect()
    {
        if (confirmRoutine != null) StopRoutine(confirmRoutine);
        confirmRoutine = null;
        ConfirmedCharacter = false;
        if (wedgeRotator != null) wedgeRotator.Owner.SetActive(true);
        foreach (var wedge in characterWedges) wedge.wedgeAnimator?.Play("Idle");
        UpdateWedgeCharacters(true);
    }

    /// <summary>A run has started, or the unlock reveal stands in front: the ring steps aside.</summary>
    public void HideCarousel()
    {
        if (wedgeRotator != null) wedgeRotator.Owner.SetActive(false);
    }

    /// <summary>The run has started: the ring's models go back to their pools until the next selection re-dresses it.</summary>
    public void PutAwayForTheRun()
    {
        HideCarousel();
        foreach (var wedge in characterWedges)
        {
            wedge.ReturnModels();
            wedge.currentCharacter = null;
        }
    }

    public void ShowCarousel()
    {
        if (wedgeRotator != null) wedgeRotator.Owner.SetActive(true);
    }

    public void RefreshCharacters()
    {
        foreach (var wedge in characterWedges) wedge.RefreshCharacter();
    }

    public void ShrugSelectedCharacter() => MiddleWedge?.ShrugChracter();

    protected override void OnUpdate()
    {
        if (scrollView != null && wedgeRotator != null && wedgeRotator.Owner.ActiveInHierarchy)
            wedgeRotator.LocalRotation = Transform.FromEuler(new Vector3(0f, -RingPosition() * wedgeAngle, 0f));
        IdleTiming(Clock.Delta);
    }

    /// <summary>
    /// The scroll position next to the index the wedges are dressed for. The wrapped position and the index
    /// cross the wrap in different frames; measured from the index the ring never jumps a full turn.
    /// </summary>
    float RingPosition()
    {
        int n = scrollView!.ItemCount;
        float offset = scrollView.CurrentScrollAmount - index;
        if (n > 0)
        {
            if (offset > n / 2f) offset -= n;
            else if (offset < -n / 2f) offset += n;
        }
        return index + offset;
    }

    void IdleTiming(float dt)
    {
        var game = GameManager.Instance;
        if (game == null || game.gameState != GameManager.GameStates.Selection || ConfirmedCharacter) return;
        if (scrollView == null || scrollView.Updating || characters == null) return;
        timeSinceAnim += dt;
        if (timeSinceAnim <= idleTriggerTime) return;
        var current = CharacterManager.CurrentCharacter;
        foreach (var wedge in sortedWedges)
            if (wedge.currentCharacter == current) wedge.HighlightCharacter();
        timeSinceAnim = 0f;
    }
}

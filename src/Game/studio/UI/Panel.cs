using Tinker;

namespace Ospreyvale;

/// <summary>
/// One screen of the game, on an object under the <see cref="PanelManager"/>. Showing puts it on the manager's
/// stack; hiding takes it off, after its close animation when it has one. Subclasses hook in through
/// <see cref="OnShow"/>, <see cref="OnResume"/>, <see cref="OnHide"/> and <see cref="OnBackPressed"/>.
/// </summary>
public class Panel : Component
{
    public const string CloseTrigger = "Close";

    /// <summary>While this is the topmost non-modal panel of the stack, game time stands still.</summary>
    public bool PauseTime;
    /// <summary>Hiding plays the close animation, which ends by calling <see cref="HideComplete"/>.</summary>
    public bool HideWithAnimation;
    public PanelShowType panelShowType = PanelShowType.Normal;
    /// <summary>Bank name, "/", clip-group name; anything else plays nothing.</summary>
    public string appearSound = "";
    public string disappearSound = "";
    public Animator? panelAnimator;
    /// <summary>Run once when the panel's hide completes.</summary>
    public Action? hideAction;

    /// <summary>Set when the panel is shown, cleared when its hide completes.</summary>
    public bool isBeingPresented { get; private set; }

    protected override void OnCreate() => panelAnimator = GetComponent<Animator>();

    /// <summary>Shows the panel; one already on screen is only told that it resumes.</summary>
    public void Show()
    {
        if (isBeingPresented && Owner.ActiveSelf)
        {
            OnResume();
            return;
        }
        isBeingPresented = true;
        Owner.SetActive(true);
        PanelManager.Instance?.ShowPanelInternal(this);
        SoundReference.Play(appearSound);
        OnShow();
    }

    /// <summary>Shows the panel and runs <paramref name="onHide"/> when it next hides (replacing any earlier action).</summary>
    public void Show(Action? onHide)
    {
        hideAction = onHide;
        Show();
    }

    /// <summary>Hides the panel and then runs <paramref name="action"/>.</summary>
    public void HideThenDo(Action? action)
    {
        hideAction = action;
        Hide();
    }

    public virtual void Hide()
    {
        if (panelShowType == PanelShowType.AlwaysShow) return;
        // A panel that is not on screen has nothing to hide: going on would resume the panel below it and
        // run its hide steps a second time.
        if (!isBeingPresented) return;
        PanelManager.Instance?.RemoveActivePanel(this);
        if (Owner.ActiveInHierarchy)
        {
            SoundReference.Play(disappearSound);
            if (HideWithAnimation && World.Live(panelAnimator))
            {
                panelAnimator!.SetTrigger(CloseTrigger);
                return;
            }
        }
        HideComplete();
    }

    /// <summary>Switches the panel off and runs what waits on it; also the close animation's last event.</summary>
    public virtual void HideComplete()
    {
        Owner.SetActive(false);
        isBeingPresented = false;
        if (hideAction != null)
        {
            // Cleared first, so the action may store the next one.
            var action = hideAction;
            hideAction = null;
            // A failing follow-up step must not leave the stack half updated.
            try { action(); }
            catch (Exception e) { Log.Exception(e); }
        }
        PanelManager.Instance?.PanelDidHide(this);
        OnHide();
    }

    public virtual void OnBackPressed() => Hide();

    public virtual void OnShow() { }

    public virtual void OnResume() { }

    public virtual void OnHide() { }
}

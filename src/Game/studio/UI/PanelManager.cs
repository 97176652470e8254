using System.Collections;
using Tinker;

namespace Ospreyvale;

/// <summary>
/// The stack of panels on screen. It switches off what a newly shown panel covers, brings back the panel that
/// comes to the top when one hides, stops game time while the top non-modal panel asks for it, and hands the
/// "Back" button to the top panel. The panels are the ones under the manager's object when it is created.
/// </summary>
public class PanelManager : Singleton<PanelManager>
{
    public const string BackButton = "Back";

    public Panel[] loadedPanels = [];
    /// <summary>The last one is the top.</summary>
    public List<Panel> activePanels = new();

    public event Action<Panel>? onPanelShown;
    public event Action<Panel>? onPanelHidden;

    protected override void OnCreate()
    {
        base.OnCreate();
        // A second manager is on its way out.
        if (Instance != this) return;
        activePanels = new List<Panel>();
        loadedPanels = Owner.GetComponentsInChildren<Panel>(true).ToArray();
        foreach (var panel in loadedPanels)
            panel.Owner.SetActive(panel.panelShowType is PanelShowType.AlwaysShow or PanelShowType.EnabledButHidden);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Clock.Scale = 1f;
    }

    protected override void OnUpdate()
    {
        if (!Input.GetButtonDown(BackButton)) return;
        // The licensor's policy window and a focused text field (Backspace types there) keep the key.
        if (InputManager.HasInstance && InputManager.Instance!.ShowingPrivacyPolicy) return;
        if (InputField.KeyboardTaken) return;
        BackTarget()?.OnBackPressed();
    }

    /// <summary>
    /// The topmost panel of the stack that is on screen: an always-shown panel left switched off at the top
    /// would otherwise swallow the key for good.
    /// </summary>
    Panel? BackTarget()
    {
        for (int i = activePanels.Count - 1; i >= 0; i--)
        {
            var panel = activePanels[i];
            if (!World.Live(panel)) continue;
            if (panel.Owner.ActiveInHierarchy || panel.panelShowType != PanelShowType.AlwaysShow) return panel;
        }
        return null;
    }

    // ---- lookups ----

    public T? GetPanel<T>() where T : Component => GetPanel(typeof(T)) as T;

    /// <summary>The component of that type on the first loaded panel's object that carries one.</summary>
    public Component? GetPanel(Type panelType)
    {
        foreach (var panel in loadedPanels)
        {
            if (!World.Live(panel)) continue;
            var component = panel.Owner.GetComponent(panelType);
            if (component != null) return component;
        }
        return null;
    }

    public Panel? GetActivePanel() => activePanels.Count > 0 ? activePanels[^1] : null;

    public List<Panel> GetActivePanels() => activePanels;

    // ---- showing and hiding by type ----

    public void ShowPanel<T>(bool clearActive) where T : Component => ShowPanel(typeof(T), clearActive);

    public void ShowPanel(Type panelType, bool clearActive)
    {
        var panel = PanelOf(panelType);
        if (panel == null) return;
        if (clearActive) ClearPanels(panel);
        panel.Show();
    }

    public void HidePanel<T>() where T : Component => HidePanel(typeof(T));

    public void HidePanel(Type panelType) => PanelOf(panelType)?.Hide();

    /// <summary>Shows the panel after <paramref name="delay"/> seconds of game time.</summary>
    public void ShowPanelDelayed(Type panelType, float delay) => StartRoutine(ShowAfter(panelType, delay));

    IEnumerator ShowAfter(Type panelType, float delay)
    {
        yield return Wait.Seconds(delay);
        PanelOf(panelType)?.Show();
    }

    /// <summary>The panel whose object carries a component of the type; a type no panel carries is a mistake in the caller.</summary>
    Panel? PanelOf(Type panelType)
    {
        var panel = GetPanel(panelType)?.Owner.GetComponent<Panel>();
        if (panel == null) OVLog.LogError("No loaded panel carries " + panelType.Name);
        return panel;
    }

    /// <summary>Hides every panel of the stack except <paramref name="current"/>, at once and without sounds.</summary>
    public void ClearPanels(Panel? current)
    {
        var snapshot = activePanels.ToArray();
        foreach (var panel in snapshot)
        {
            if (panel == current || !World.Live(panel)) continue;
            // Switched off first, so the hide skips its sound and animation and completes at once.
            panel.Owner.SetActive(false);
            panel.Hide();
        }
    }

    // ---- called by the panels ----

    public void ShowPanelInternal(Panel panel)
    {
        if (panel.panelShowType is not (PanelShowType.AlwaysShow or PanelShowType.Modal))
        {
            // A snapshot: hiding a panel below may run follow-up steps that change the stack.
            var below = activePanels.ToArray();
            for (int i = below.Length - 1; i >= 0; i--)
            {
                var other = below[i];
                if (other == panel || !activePanels.Contains(other)) continue;
                if (other.panelShowType == PanelShowType.Normal) other.Owner.SetActive(false);
                else if (other.panelShowType == PanelShowType.EnabledButHidden) other.Hide();
            }
        }
        if (!activePanels.Contains(panel)) activePanels.Add(panel);
        onPanelShown?.Invoke(panel);
        UpdateTimeScale();
    }

    public void RemoveActivePanel(Panel panel)
    {
        if (!activePanels.Remove(panel)) return;
        onPanelHidden?.Invoke(panel);
        UpdateTimeScale();
    }

    public void PanelDidHide(Panel panel)
    {
        if (panel.panelShowType == PanelShowType.Modal) return;
        var top = GetActivePanel();
        if (top != null && World.Live(top))
        {
            switch (top.panelShowType)
            {
                case PanelShowType.EnabledButHidden:
                    top.Show();
                    break;
                case PanelShowType.Normal:
                    // Still presented and now active again, so it is told that it resumes.
                    top.Owner.SetActive(true);
                    top.Show();
                    break;
            }
        }
        UpdateTimeScale();
    }

    /// <summary>The topmost non-modal panel decides: its pause flag stops game time.</summary>
    public void UpdateTimeScale()
    {
        for (int i = activePanels.Count - 1; i >= 0; i--)
        {
            var panel = activePanels[i];
            if (panel.panelShowType == PanelShowType.Modal) continue;
            Clock.Scale = panel.PauseTime ? 0f : 1f;
            return;
        }
        Clock.Scale = 1f;
    }
}

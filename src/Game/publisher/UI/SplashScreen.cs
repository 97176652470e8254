using System.Collections;
using Quillmoth.Core;
using Quillmoth.Inputs;
using Tinker;

namespace Quillmoth.UI;

/// <summary>
/// Shows canvas groups one after another, each for a while and then faded out; a key, a tap or the back
/// button skips to the fade of the one on screen. Raises <see cref="Complete"/> after the last.
/// </summary>
public class SplashScreen : Component, IHardwareButtonListener
{
    public const float FadeSecondsPerAlpha = 1.5f;

    public CanvasGroup[] splashGroups = [];
    public float durationInterval = 4f;
    public bool HandlesInput = true;

    int pointer;
    bool backPressed;
    int nextSplashID;
    bool listening;

    public event Action? Complete;

    public bool IsValid() => splashGroups.Length > 0;

    /// <summary>The group on screen, or -1 once all are done.</summary>
    public int Current => pointer < splashGroups.Length ? pointer : -1;

    protected override void OnStart()
    {
        if (!IsValid()) return;
        if (ServiceContainer.GetService<IHardwareButtonService>() is { } buttons)
        {
            try
            {
                buttons.PushListener(this);
                listening = true;
            }
            catch (InvalidOperationException e)
            {
                Log.Exception(e);
            }
        }
        for (int i = 0; i < splashGroups.Length; i++) Show(i, i == 0);
        StartRoutine(Fade(durationInterval));
    }

    void Show(int index, bool visible)
    {
        var group = splashGroups[index];
        group.Alpha = visible ? 1f : 0f;
        group.Owner.SetActive(visible);
    }

    IEnumerator Fade(float wait)
    {
        int id = ++nextSplashID;
        if (wait > 0f) yield return Wait.Seconds(wait);
        if (pointer >= splashGroups.Length || id != nextSplashID) yield break;
        var group = splashGroups[pointer];
        float a0 = group.Alpha;
        float duration = MathF.Abs(a0) * FadeSecondsPerAlpha;
        float t = 0f;
        while (t < duration)
        {
            if (id != nextSplashID) yield break;
            group.Alpha = a0 + Math.Clamp(t / duration, 0f, 1f) * (-0.2f - a0);
            yield return null;
            t += Clock.Delta;
        }
        if (id != nextSplashID) yield break;
        Show(pointer, false);
        pointer++;
        if (pointer < splashGroups.Length)
        {
            Show(pointer, true);
            StartRoutine(Fade(durationInterval));
        }
        else
        {
            Finish();
        }
    }

    protected override void OnUpdate()
    {
        // Nothing left to skip once the last group has gone: a late press must not fade past the end.
        if (!HandlesInput || pointer >= splashGroups.Length) return;
        if (Input.AnyKeyDown || (Input.TouchCount > 0 && Input.GetTouch(0).Phase == Tinker.TouchPhase.Began)) StartRoutine(Fade(0f));
    }

    public void BackButton()
    {
        if (backPressed || pointer >= splashGroups.Length) return;
        backPressed = true;
        StartRoutine(Fade(0f));
    }

    void Finish()
    {
        try { Complete?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
        if (!listening || ServiceContainer.GetService<IHardwareButtonService>() is not { } buttons) return;
        listening = false;
        try
        {
            buttons.PopListener(this);
        }
        catch (InvalidOperationException e)
        {
            Log.Exception(e);
        }
    }
}

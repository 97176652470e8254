using Quillmoth.Core;
using Tinker;

namespace Quillmoth.Inputs;

public interface IHardwareButtonListener
{
    void BackButton();
}

public interface IHardwareButtonService
{
    void PushListener(IHardwareButtonListener listener);
    void PopListener(IHardwareButtonListener listener);
    void ClearListeners();
}

/// <summary>
/// Hands the back button to the most recent listener only. On the desktop "back" is Escape, Backspace or the
/// gamepad's B button.
/// </summary>
public sealed class HardwareButtonService : Singleton<HardwareButtonService>, IHardwareButtonService
{
    readonly Stack<IHardwareButtonListener> listeners = new();

    public int Count => listeners.Count;

    public void PushListener(IHardwareButtonListener listener) => listeners.Push(listener);

    /// <exception cref="InvalidOperationException">The stack is empty, or its top is not <paramref name="listener"/> (the top is removed all the same).</exception>
    public void PopListener(IHardwareButtonListener listener)
    {
        if (listeners.Count == 0) throw new InvalidOperationException("HardwareButtonService::PopListener - No listeners reside in the stack.");
        var top = listeners.Pop();
        if (ReferenceEquals(top, listener)) return;
        var view = string.Concat(listeners.Select(l => l + "-"));
        throw new InvalidOperationException(string.Format(
            "HardwareButtonService::PopListener - The top listener ('{0}') is not the same parameter object ('{1}'), Stack view: {2}", top, listener, view));
    }

    public void ClearListeners() => listeners.Clear();

    protected override void OnUpdate()
    {
        if (listeners.Count > 0 && Input.GetButtonDown("Back")) listeners.Peek().BackButton();
    }
}

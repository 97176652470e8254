using Quillmoth.DebugWindow.DataProviders;
using Tinker;

namespace Quillmoth.DebugWindow.UI;

public enum IconAlignment
{
    UpperLeft = 0,
    UpperCentre = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleRight = 4,
    LowerLeft = 5,
    LowerCentre = 6,
    LowerRight = 7,
}

public interface IDebugOverlay
{
    void Show();
    void Hide();
    void SetIconAlignment(IconAlignment alignment);
    void AddObjectInstanceAsTab<T>(object instance, string? title);
    void RemoveObjectInstanceTab(object instance);
    void AddViewForDataProvider(IDataProvider provider);
    void RemoveViewForDataProvider(IDataProvider provider);
    void AddViewFactory(IMemberViewFactory factory);
    void DestroyDebugOverlay();
}

/// <summary>Marks the factories that make views.</summary>
public interface IViewFactory { }

/// <summary>Marks the factories whose views are made from engine templates.</summary>
public interface IEngineViewFactory { }

/// <summary>A tab whose content the factory builds itself.</summary>
public interface ICustomViewFactory
{
    string Title { get; }
    void CreateCustomView(Transform parent);
}

/// <summary>Makes the list that a member tab fills, and the views of its members.</summary>
public interface IMemberViewFactory
{
    Type DataProviderType { get; }
    bool TryCreateView(Transform parent, out IContentView? view);
    IMemberUIFactory UIFactory { get; }
}

public interface IContentView
{
    /// <summary>Where member views go.</summary>
    Transform Transform { get; }
}

public interface IMemberUIFactory
{
    void CreateLabel(Transform parent, string text);
    void CreateDebugUIComponent(Transform parent, IMemberInstance member);
}

public interface IDebugWindowInput
{
    event Action<object?>? OnUserSet;
    void BindModel(IValueModel? model);
}

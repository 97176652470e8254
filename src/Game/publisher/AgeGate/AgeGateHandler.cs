using Quillmoth.Core;
using Tinker;

namespace Quillmoth.AgeGate;

/// <summary>
/// The device's parental gate. It opens the gate through the plug-in, keeps the caller's delegate while
/// the gate is open and hands it the plug-in's answer. One gate at a time.
/// </summary>
public sealed class AgeGateHandler : Quillmoth.Core.Singleton<AgeGateHandler>, IAgeGateService
{
    public const string PluginClass = "com.quillmoth.agegate.AgeGateBridge";

    // The colour of every part of the gate: 25, 184, 213.
    static readonly Color GateColour = new(0.09803922f, 0.72156864f, 0.8352941f, 1f);

    bool _operationInProgress;
    OnAgeGateClosed? _closeDelegate;
    GateProperties _properties;

    /// <summary>The plug-in; the desktop's stands in with the game's own gate.</summary>
    public IAgeGateBridge Bridge { get; set; } = new DesktopAgeGateBridge();

    public bool IsGateOpen => _operationInProgress;

    public GateProperties Properties
    {
        get => _properties;
        set
        {
            _properties = value;
            SetPropertiesNative();
        }
    }

    /// <summary>The name the plug-in sends its answer to.</summary>
    public static string CallbackObjectName => string.Format("(Singleton) {0}", nameof(AgeGateHandler));

    protected override void OnInitialize()
    {
        base.OnInitialize();
        OnLocalize();
        SetPropertiesNative();
    }

    public void OnLocalize()
    {
        _properties.RemoveInnerBorder = false;
        _properties.TitleText = Tinker.Localisation.Translate(AgeGateTerms.Title);
        _properties.InstructionText = Tinker.Localisation.Translate(AgeGateTerms.Instruction);
        _properties.FinePrintText = Tinker.Localisation.Translate(AgeGateTerms.FinePrint);
        _properties.SupportedFontMedium = "arial.ttf";
        _properties.SupportedFontBold = "ariblk.ttf";
        _properties.TextColor = GateColour;
        _properties.FinePrintColor = GateColour;
        _properties.DashColor = GateColour;
        _properties.GradientTopColor = GateColour;
        _properties.GradientBottomColor = GateColour;
        _properties.BorderColor = GateColour;
        SetPropertiesNative();
    }

    public bool ShowAgeGate(OnAgeGateClosed closeDelegate)
    {
        if (AppInfo.IsEditor)
        {
            Log.Info("ShowNativeGate - Not supported");
            _operationInProgress = false;
            return false;
        }
        if (_operationInProgress) return false;
        _closeDelegate = closeDelegate;
        _operationInProgress = true;
        if (!Bridge.Call("showGate", CallbackObjectName, _properties.TitleText, _properties.InstructionText, _properties.FinePrintText))
        {
            Log.Info("ShowNativeGate - Not supported");
            _closeDelegate = null;
            _operationInProgress = false;
            return false;
        }
        return true;
    }

    /// <summary>The plug-in's answer; the delegate gets the text as it came.</summary>
    public void OnGateClosed(string msg)
    {
        if (!_operationInProgress) return;
        var closed = _closeDelegate;
        _closeDelegate = null;
        _operationInProgress = false;
        closed?.Invoke(msg);
    }

    /// <summary>The back key: an open gate is closed as not passed.</summary>
    public void BackButton()
    {
        if (_operationInProgress) Bridge.Call("closeGate", false);
    }

    void SetPropertiesNative()
    {
        var p = _properties;
        Colour("setHeaderTextColor", p.TextColor, 1f);
        Colour("setGradientTopColor", p.GradientTopColor, 1f);
        Colour("setGradientBottomColor", p.GradientBottomColor, 1f);
        Colour("setDashColor", p.DashColor, p.DashColor.A);
        Colour("setInfoTextColor", p.FinePrintColor, 1f);
        Colour("setBorderColor", p.BorderColor, 1f);
        Bridge.Call("setSupportedFontMedium", p.SupportedFontMedium ?? "");
        Bridge.Call("setSupportedFontBold", p.SupportedFontBold ?? "");
        Bridge.Call("setRemoveInnerBorder", p.RemoveInnerBorder);
    }

    void Colour(string method, Color colour, float alpha) => Bridge.Call(method, colour.R, colour.G, colour.B, alpha);
}

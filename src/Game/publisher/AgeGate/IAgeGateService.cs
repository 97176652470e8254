using Tinker;

namespace Quillmoth.AgeGate;

/// <summary>What a parental gate answers: "success" (in any letter case) when a grown-up passed it.</summary>
public delegate void OnAgeGateClosed(string result);

/// <summary>A parental gate drawn by the device.</summary>
public interface IAgeGateService
{
    /// <summary>Opens the gate; false when it could not be opened, and then the delegate is never called.</summary>
    bool ShowAgeGate(OnAgeGateClosed closeDelegate);
}

/// <summary>The texts, fonts and colours of the device's gate.</summary>
public record struct GateProperties(
    string TitleText,
    string InstructionText,
    string FinePrintText,
    string SupportedFontMedium,
    string SupportedFontBold,
    Color TextColor,
    Color FinePrintColor,
    Color DashColor,
    Color GradientTopColor,
    Color GradientBottomColor,
    Color BorderColor,
    bool RemoveInnerBorder);

namespace Quillmoth.AgeGate;

/// <summary>The terms of the parental gate's texts, shared by the device's gate and the game's own.</summary>
public static class AgeGateTerms
{
    public const string Title = "AgeGate/Title";
    public const string Instruction = "AgeGate/Instruction";
    public const string FinePrint = "AgeGate/FinePrint";
}

/// <summary>Terms of the words many screens share (the "Common" sheet).</summary>
public static class CommonTerms
{
    public const string OK = "Common/OK";
    public const string Yes = "Common/Yes";
    public const string No = "Common/No";
    public const string Close = "Common/Close";
    public const string Back = "Common/Back";
}

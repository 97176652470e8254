/// <summary>What the chooser shows of one save.</summary>
public sealed class CloudSaveDataToShow(string titleLocString, int studs, int level, DateTime saveDate)
{
    /// <summary>
    /// GetDataToShow fills these once from a document, with default studs and level where a key is
    /// missing, so later changes to it don't show.
    /// </summary>
    readonly string m_titleLocString = titleLocString;
    readonly int m_studs = studs;
    readonly int m_level = level;
    readonly DateTime m_saveDate = saveDate;

    public string TitleLocString => m_titleLocString;
    public int Studs => m_studs;
    public int Level => m_level;
    public DateTime SaveDate => m_saveDate;
}

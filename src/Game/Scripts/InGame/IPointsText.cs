/// <summary>A floating number shown where points or gold studs were won.</summary>
public interface IPointsText
{
    void Show(int amount);
}

/// <summary>
/// A pickup on the track. For now it carries what the run controller reads when the car collects it;
/// the collect behaviour (contact, magnet, sound, particles) builds on this.
/// </summary>
public class Collectable : Poolable
{
    public enum CollectableTypes
    {
        Stud = 0,
        GoldStud = 1,
        Fruit = 2,
        Flowers = 3,
        Gift = 4,
        IceCream = 5,
        ConfettiBomb = 6,
        Puddle = 7,
        Cone = 8,
        Balloon = 9,
        Boost = 10,
        CharacterItem = 11,
        EventItem = 12,
        Misc = 13,
        Special = 14,
        SocketWrench = 15,
        SteeringWheel = 16,
        Trophy = 17,
        WalkieTalkie = 18,
        SprayBottle = 19,
        Flag = 20,
        RaceCone = 21,
        OilSpill = 22,
        PalloryLetter = 23,
        BoostJet = 24,
        SlicedFruit = 25,
    }

    public CollectableTypes collectableType;
    /// <summary>Points awarded on collection; 0 or less awards none.</summary>
    public int pointsValue;
}

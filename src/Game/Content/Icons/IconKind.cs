namespace Liyuan.Game.Content.Icons;

/// <summary>What a generated item picture shows.</summary>
public enum IconKind
{
    /// <summary>A wrapped parcel: anything the catalogue cannot tell.</summary>
    Generic = 0,
    Coin,
    Gem,
    Star,
    Chip,
    Pass,
    Trophy,
    Paw,
    Pistol,
    Shotgun,
    Catapult,
    Sword,
    Shirt,
    Boots,
    Helmet,
    Ring,
    Necklace,
    Bust,

    /// <summary>A pet's head; the variant is the pet kind.</summary>
    Pet,
}

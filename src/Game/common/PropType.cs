namespace Tovrin.Common;

/// <summary>Kinds of pickups and power-ups. The names are written into data tables and saves: never rename.</summary>
public enum PropType
{
    doubleMultiplier = 0,
    coinmagnet = 1,
    flypack = 2,
    shield = 3,
    _notset = 4,
    headstart2000 = 5,
    chest = 6,
    helmet = 7,
    supershoes = 8,
    letters = 9,
    scorebooster = 10,
    gem = 11,
    springJump = 12,
}

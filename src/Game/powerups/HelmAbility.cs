namespace Tovrin.Powerups;

public partial class Helmet
{
    /// <summary>What a hoverboard set adds when the board starts. Names appear in data tables: never rename.</summary>
    public enum HelmAbility
    {
        None = 0,
        Jumper = 1,
        Lowrider = 2,
        HighSpeed = 3,
        Speed = 4,
        DoubleJump = 5,
        Glider = 6,
        Teleport = 7,
        Vanity = 8,
    }
}

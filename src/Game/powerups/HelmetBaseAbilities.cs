namespace Tovrin.Powerups;

public static partial class Helmets
{
    /// <summary>
    /// The ability of each board's own set (set 0). The themes in "Text/HelmetThemes" add the
    /// abilities of sets 1 and 2; the board models are set up from this table and that file.
    /// </summary>
    public static readonly IReadOnlyDictionary<HelmType, Helmet.HelmAbility> BaseAbilities =
        new Dictionary<HelmType, Helmet.HelmAbility>
        {
            [HelmType.scuffer] = Helmet.HelmAbility.None,
            [HelmType.sidewinder] = Helmet.HelmAbility.Lowrider,
            [HelmType.pogo] = Helmet.HelmAbility.DoubleJump,
            [HelmType.comet] = Helmet.HelmAbility.Speed,
            [HelmType.mirage] = Helmet.HelmAbility.Teleport,
            [HelmType.peacock] = Helmet.HelmAbility.Vanity,
            [HelmType.kestrel] = Helmet.HelmAbility.Glider,
            [HelmType.tumbleweed] = Helmet.HelmAbility.Jumper,
            [HelmType.boltrunner] = Helmet.HelmAbility.HighSpeed,
            [HelmType.burrow] = Helmet.HelmAbility.Lowrider,
            [HelmType.lantern] = Helmet.HelmAbility.Vanity,
            [HelmType.daybreak] = Helmet.HelmAbility.Speed,
            [HelmType.magpie] = Helmet.HelmAbility.Jumper,
        };

    public static Helmet.HelmAbility BaseAbility(HelmType type) =>
        BaseAbilities.TryGetValue(type, out var ability) ? ability : Helmet.HelmAbility.None;
}

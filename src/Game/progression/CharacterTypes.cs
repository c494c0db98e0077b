namespace Tovrin.Progression;

public static partial class Characters
{
    /// <summary>
    /// The playable characters. Names are written into saves and tables: never rename.
    /// <see cref="tally"/> (0) is the default runner; <see cref="none"/> (8) means no character.
    /// </summary>
    public enum CharacterType
    {
        tally = 0,
        rook = 1,
        pim = 2,
        vesna = 3,
        dax = 4,
        marigold = 5,
        quill = 6,
        bex = 7,
        none = 8,
        sprocket = 9,
        nori = 10,
        bramble = 11,
        ozzo = 12,
        wren = 13,
    }

    public enum UnlockType
    {
        /// <summary>Available from the start.</summary>
        free = 0,
        /// <summary>Unlocked by collecting Price tokens from mystery boxes.</summary>
        symbols = 1,
        coins = 2,
        keys = 3,
    }
}

using System.Numerics;
using Tovrin.Engine;

namespace Tovrin.Tracks.Content;

/// <summary>
/// The daily word's letter pickups: each letter A to Z drawn in blocks on a 5 by 5 grid, in white on an
/// amber plate, so a letter lying on the track reads at a glance. The model has the same shape as the
/// other pickups' (see <see cref="PickupModels.Build"/>): the plate first, then the blocks.
/// </summary>
public static class LetterModels
{
    private static readonly Material Plate = new("pickup_letter", new Color(0.96f, 0.62f, 0.1f));
    private static readonly Material Ink = new("pickup_letter_ink", new Color(0.98f, 0.98f, 0.96f));

    /// <summary>Rows top to bottom; '#' is a block.</summary>
    private static readonly IReadOnlyDictionary<char, string[]> Glyphs = new Dictionary<char, string[]>
    {
        ['A'] = new[] { ".###.", "#...#", "#####", "#...#", "#...#" },
        ['B'] = new[] { "####.", "#...#", "####.", "#...#", "####." },
        ['C'] = new[] { ".####", "#....", "#....", "#....", ".####" },
        ['D'] = new[] { "####.", "#...#", "#...#", "#...#", "####." },
        ['E'] = new[] { "#####", "#....", "####.", "#....", "#####" },
        ['F'] = new[] { "#####", "#....", "####.", "#....", "#...." },
        ['G'] = new[] { ".####", "#....", "#..##", "#...#", ".###." },
        ['H'] = new[] { "#...#", "#...#", "#####", "#...#", "#...#" },
        ['I'] = new[] { "#####", "..#..", "..#..", "..#..", "#####" },
        ['J'] = new[] { "..###", "...#.", "...#.", "#..#.", ".##.." },
        ['K'] = new[] { "#...#", "#..#.", "###..", "#..#.", "#...#" },
        ['L'] = new[] { "#....", "#....", "#....", "#....", "#####" },
        ['M'] = new[] { "#...#", "##.##", "#.#.#", "#...#", "#...#" },
        ['N'] = new[] { "#...#", "##..#", "#.#.#", "#..##", "#...#" },
        ['O'] = new[] { ".###.", "#...#", "#...#", "#...#", ".###." },
        ['P'] = new[] { "####.", "#...#", "####.", "#....", "#...." },
        ['Q'] = new[] { ".###.", "#...#", "#.#.#", "#..#.", ".##.#" },
        ['R'] = new[] { "####.", "#...#", "####.", "#..#.", "#...#" },
        ['S'] = new[] { ".####", "#....", ".###.", "....#", "####." },
        ['T'] = new[] { "#####", "..#..", "..#..", "..#..", "..#.." },
        ['U'] = new[] { "#...#", "#...#", "#...#", "#...#", ".###." },
        ['V'] = new[] { "#...#", "#...#", "#...#", ".#.#.", "..#.." },
        ['W'] = new[] { "#...#", "#...#", "#.#.#", "##.##", "#...#" },
        ['X'] = new[] { "#...#", ".#.#.", "..#..", ".#.#.", "#...#" },
        ['Y'] = new[] { "#...#", ".#.#.", "..#..", "..#..", "..#.." },
        ['Z'] = new[] { "#####", "...#.", "..#..", ".#...", "#####" },
    };

    /// <summary>The letters there are models for.</summary>
    public static IEnumerable<char> Letters => Glyphs.Keys;

    /// <summary>The model of a letter (either case), or none for anything but A to Z.</summary>
    public static PickupModels.Part[]? For(char letter)
    {
        if (!Glyphs.TryGetValue(char.ToUpperInvariant(letter), out var rows)) return null;
        const float cell = 1f;
        var parts = new List<PickupModels.Part>
        {
            new(MeshShape.Box, new Vector3(6.2f, 6.2f, 0.8f), Vector3.Zero, Vector3.Zero, Plate),
        };
        for (var r = 0; r < rows.Length; r++)
            for (var c = 0; c < rows[r].Length; c++)
                if (rows[r][c] == '#')
                    parts.Add(new(MeshShape.Box, new Vector3(cell, cell, 1.2f),
                        new Vector3((c - 2) * cell, (2 - r) * cell, 0f), Vector3.Zero, Ink));
        return parts.ToArray();
    }
}

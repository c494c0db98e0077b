/*
 * Assembles a board out of primitive meshes at hard-coded offsets in the board's own space, where
 * +z points to the nose and y is up. Create makes the parent object and the deck; its transform
 * can then go to AddModule, which hangs one set's part and effect on it. IsPart and IsEffect check
 * names against the same vocabulary that AddModule switches on. No board is remembered between
 * calls: the static state is just the name lists and the fixed-colour materials.
 */
using System.Numerics;
using Tovrin.Engine;

namespace Tovrin.Powerups;

/// <summary>
/// Builds a board's model under the runner's feet from its selector entry: the deck in the board's own
/// shape and colours, then the parts and effects its applying sets add.
/// </summary>
public static class BoardModel
{
    /// <summary>
    /// Keep these names in step with the cases in AddModule: a name listed here without a case
    /// there passes IsPart yet adds nothing, and no error tells of it.
    /// </summary>
    private static readonly string[] Parts = { "stripe", "springs", "jets", "skirt", "wings", "thruster", "rings", "crest", "lamps" };
    private static readonly string[] Effects = { "trail", "sparkle", "glow", "dust", "arc" };

    /// <summary>
    /// The match is exact and case-sensitive; null, empty or unknown names give index -1 and so
    /// false.
    /// </summary>
    public static bool IsPart(string name) => Array.IndexOf(Parts, name) >= 0;
    public static bool IsEffect(string name) => Array.IndexOf(Effects, name) >= 0;

    /// <summary>
    /// These colours don't depend on the selection, so one material of each serves all boards.
    /// Deck, trim and trail materials take their colour from the selection and are made per call
    /// instead.
    /// </summary>
    private static readonly Material Steel = new("board_steel", new Color(0.75f, 0.77f, 0.8f));
    private static readonly Material Flame = new("board_flame", new Color(1f, 0.62f, 0.1f));
    private static readonly Material Spark = new("board_sparkle", new Color(1f, 1f, 0.8f, 0.8f));
    private static readonly Material Glow = new("board_glow", new Color(0.55f, 0.95f, 1f, 0.35f));
    private static readonly Material Dust = new("board_dust", new Color(0.72f, 0.6f, 0.42f, 0.5f));
    private static readonly Material Arc = new("board_arc", new Color(0.6f, 0.8f, 1f, 0.9f));

    /// <summary>The deck of <paramref name="selection"/> as a new object under <paramref name="root"/>.</summary>
    public static GameObject Create(Transform root, Helmet.HelmetSelection selection)
    {
        var board = new GameObject("Board_" + selection.helmType, root.GameObject.Scene);
        board.Transform.SetParent(root, false);
        var t = board.Transform;
        var deck = new Material("board_" + selection.helmType + "_deck", selection.deck);
        var trim = new Material("board_" + selection.helmType + "_trim", selection.trim);
        switch (selection.shape)
        {
            case Helmet.BoardShape.Classic:
                // The caps are centred on the deck's ends: a deck 11 long ends at z = 5.5 and
                // -5.5, so half of each cylinder stands out and rounds the outline. Change the
                // length and the cap offsets together.
                Shape(t, "Deck", MeshShape.Box, new(0f, 0.5f, 0f), new(5f, 0.7f, 11f), deck);
                Round(t, "NoseCap", new(0f, 0.5f, 5.5f), 5f, deck);
                Round(t, "TailCap", new(0f, 0.5f, -5.5f), 5f, deck);
                Shape(t, "Rim", MeshShape.Box, new(0f, 0.2f, 0f), new(5.3f, 0.25f, 13.5f), trim);
                break;
            case Helmet.BoardShape.Wide:
                Shape(t, "Deck", MeshShape.Box, new(0f, 0.5f, 0f), new(7.5f, 0.9f, 12f), deck);
                // The deck's edge is at x = 3.75 and the rail spans 3.6 to 4.2, so the two overlap
                // and leave no gap.
                Shape(t, "RailL", MeshShape.Box, new(-3.9f, 0.7f, 0f), new(0.6f, 0.9f, 12f), trim);
                Shape(t, "RailR", MeshShape.Box, new(3.9f, 0.7f, 0f), new(0.6f, 0.9f, 12f), trim);
                break;
            case Helmet.BoardShape.Pointed:
                Shape(t, "Deck", MeshShape.Box, new(0f, 0.5f, -1f), new(5f, 0.7f, 10f), deck);
                // The quarter turn about x lays the cone along z, so its size reads as width 5,
                // length 5, thickness 0.7. The deck's front edge is at -1 + 5 = 4, and the nose
                // covers 4 to 9 from there.
                Shape(t, "Nose", MeshShape.Cone, new(0f, 0.5f, 6.5f), new(5f, 5f, 0.7f), trim).Transform.LocalRotation = Mathf.Euler(90f, 0f, 0f);
                Shape(t, "Tail", MeshShape.Box, new(0f, 0.9f, -6.2f), new(5f, 0.5f, 1f), trim);
                break;
            case Helmet.BoardShape.Twin:
                Shape(t, "Deck", MeshShape.Box, new(0f, 0.5f, 0f), new(4.6f, 0.7f, 10f), deck);
                // Opposite angles on the two kicks keep nose and tail mirrored.
                Shape(t, "NoseKick", MeshShape.Box, new(0f, 1.1f, 5.8f), new(4.6f, 0.6f, 2.4f), trim).Transform.LocalRotation = Mathf.Euler(-20f, 0f, 0f);
                Shape(t, "TailKick", MeshShape.Box, new(0f, 1.1f, -5.8f), new(4.6f, 0.6f, 2.4f), trim).Transform.LocalRotation = Mathf.Euler(20f, 0f, 0f);
                break;
            case Helmet.BoardShape.Disc:
                Shape(t, "Deck", MeshShape.Cylinder, new(0f, 0.5f, 0f), new(10f, 0.8f, 10f), deck);
                Shape(t, "Hub", MeshShape.Cylinder, new(0f, 0.95f, 0f), new(4f, 0.2f, 4f), trim);
                break;
            // Any shape value without a case above also ends up here, so a board always gets a
            // deck.
            default: // Long
                Shape(t, "Deck", MeshShape.Box, new(0f, 0.5f, 0f), new(4.2f, 0.6f, 15f), deck);
                Round(t, "NoseCap", new(0f, 0.5f, 7.5f), 4.2f, trim);
                Round(t, "TailCap", new(0f, 0.5f, -7.5f), 4.2f, trim);
                break;
        }
        return board;
    }

    /// <summary>Adds a set's model part and effect to the board; parts and effects are children of <paramref name="board"/>.</summary>
    public static void AddModule(Transform board, Helmet.HelmetSelection selection, Helmet.HelmetSelection.CustomSet set)
    {
        // Nothing checks for earlier modules: a second call with the same set adds a second copy.
        var trim = new Material("board_" + selection.helmType + "_trim", selection.trim);
        // Part and effect are chosen independently, and a null or unknown name adds nothing.
        // Offsets are the same for all deck shapes, so a stripe is 11 long even on the Long deck
        // of 15.
        switch (set.part)
        {
            case "stripe": Shape(board, "Stripe", MeshShape.Box, new(0f, 0.9f, 0f), new(1.4f, 0.12f, 11f), trim); break;
            case "springs":
                foreach (var z in new[] { -3.5f, 3.5f })
                    Shape(board, "Spring", MeshShape.Cylinder, new(0f, -0.4f, z), new(1.6f, 1.2f, 1.6f), Steel);
                break;
            case "jets":
                foreach (var x in new[] { -1.4f, 1.4f })
                {
                    Shape(board, "Jet", MeshShape.Cylinder, new(x, 0.8f, -6.5f), new(1.3f, 2.2f, 1.3f), Steel).Transform.LocalRotation = Mathf.Euler(90f, 0f, 0f);
                    // Turned the opposite way from the jet, so the cone's tip faces backwards. It
                    // spans z = -7.4 to -9.2 and starts just inside the jet, which ends at -7.6.
                    Shape(board, "JetFlame", MeshShape.Cone, new(x, 0.8f, -8.3f), new(1.1f, 1.8f, 1.1f), Flame).Transform.LocalRotation = Mathf.Euler(-90f, 0f, 0f);
                }
                break;
            case "skirt": Shape(board, "Skirt", MeshShape.Box, new(0f, 0.05f, 0f), new(6.4f, 0.3f, 13f), trim); break;
            case "wings":
                Shape(board, "WingL", MeshShape.Box, new(-4.5f, 0.6f, -1f), new(4f, 0.2f, 3.2f), trim).Transform.LocalRotation = Mathf.Euler(0f, 0f, 12f);
                Shape(board, "WingR", MeshShape.Box, new(4.5f, 0.6f, -1f), new(4f, 0.2f, 3.2f), trim).Transform.LocalRotation = Mathf.Euler(0f, 0f, -12f);
                break;
            case "thruster": Shape(board, "Thruster", MeshShape.Cylinder, new(0f, -0.3f, 0f), new(2.4f, 1f, 2.4f), Steel); break;
            case "rings":
                foreach (var z in new[] { -3f, 3f })
                    Shape(board, "Ring", MeshShape.Cylinder, new(0f, 0.25f, z), new(6.2f, 0.2f, 6.2f), trim);
                break;
            case "crest": Shape(board, "Crest", MeshShape.Cone, new(0f, 1.4f, -5.5f), new(3.6f, 2.2f, 0.5f), trim); break;
            case "lamps":
                foreach (var x in new[] { -2.4f, 2.4f })
                    Shape(board, "Lamp", MeshShape.Sphere, new(x, 0.9f, 5f), new(1.1f, 1.1f, 1.1f), trim);
                break;
        }
        switch (set.effect)
        {
            // The with expression changes the alpha on a copy, so the selection's own trim colour
            // stays as it was.
            case "trail": Shape(board, "Trail", MeshShape.Box, new(0f, 0.6f, -11f), new(3f, 0.1f, 6f), new Material("board_trail_" + selection.helmType, selection.trim with { A = 0.4f })); break;
            case "sparkle":
                // Runs diagonally from tail to nose, with i % 2 lifting every second one: (-3,
                // 1.8, -4), (-1, 2.8, -1.5), (1, 1.8, 1), (3, 2.8, 3.5).
                for (var i = 0; i < 4; i++)
                    Shape(board, "Sparkle", MeshShape.Sphere, new(-3f + 2f * i, 1.8f + (i % 2), -4f + 2.5f * i), new(0.5f, 0.5f, 0.5f), Spark);
                break;
            case "glow": Shape(board, "Glow", MeshShape.Cylinder, new(0f, 0.1f, 0f), new(9f, 0.1f, 14f), Glow); break;
            case "dust":
                // The puffs go left to right, each one unit further behind: z = -8, -9, -10.
                for (var i = 0; i < 3; i++)
                    Shape(board, "Dust", MeshShape.Sphere, new(-1.5f + 1.5f * i, 0.5f, -8f - i), new(1.6f, 1f, 1.6f), Dust);
                break;
            case "arc":
                Shape(board, "Arc", MeshShape.Box, new(0f, 0.2f, 0f), new(0.2f, 0.2f, 15f), Arc);
                Shape(board, "ArcCross", MeshShape.Box, new(0f, 0.2f, 0f), new(6f, 0.2f, 0.2f), Arc);
                break;
        }
    }

    /// <summary>
    /// The height is fixed at 0.7, the Classic deck's thickness; on the Long deck of 0.6 the caps
    /// stand 0.05 proud above and below.
    /// </summary>
    private static void Round(Transform t, string name, Vector3 at, float width, Material m) =>
        Shape(t, name, MeshShape.Cylinder, at, new Vector3(width, 0.7f, width), m);

    /// <summary>
    /// Returns the renderer so that a caller can turn the shape after it is placed, as the cones,
    /// kicks and wings do.
    /// </summary>
    private static MeshRenderer Shape(Transform parent, string name, MeshShape shape, Vector3 at, Vector3 size, Material m) =>
        MeshRenderer.AddShape(parent, name, shape, at, size, m);
}

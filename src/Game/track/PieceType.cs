/*
 * Numbers the kinds of track piece explicitly; those numbers also serve as hash codes in
 * dictionaries keyed by kind.
 */
namespace Tovrin.Tracks;

/// <summary>Catalogue category of a track piece.</summary>
public enum PieceType
{
    ZForestToMineEnd = 0,
    ZStaight = 1,
    ZMineToRockEnd = 2,
    ZMineToForestEnd = 3,
    ZRockToMineEnd = 4,
    Tutorial = 5,
    Jetpack = 6,
    JetpackLanding = 7,
    TurboHeadstart = 8,
    TurboHeadstartLanding = 9,
}

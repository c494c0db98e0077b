/*
 * Builds the tramcar from primitive shapes, all added under the transform of one new GameObject in
 * the given scene. Z runs along the car, with the front at +Z. Build returns the root, so a caller
 * can move or remove the car as a whole.
 */
using System.Numerics;
using Tovrin.Engine;

namespace Tovrin.Powerups;

/// <summary>The tramcar the runner rides: an open car on four wheels with a bumper in front, long along the track.</summary>
public static class TramcarModel
{
    /// <summary>
    /// The materials are static, so each car built uses the same three instances; a change to one
    /// shows on them all.
    /// </summary>
    private static readonly Material Body = new("tramcar_body", new Color(0.82f, 0.2f, 0.16f));
    private static readonly Material Trim = new("tramcar_trim", new Color(0.95f, 0.82f, 0.25f));
    private static readonly Material Wheel = new("tramcar_wheel", new Color(0.16f, 0.16f, 0.18f));

    public static GameObject Build(Scene scene)
    {
        var car = new GameObject("Tramcar", scene);
        MeshRenderer.AddShape(car.Transform, "Floor", MeshShape.Box, new Vector3(0f, 0.3f, 0f), new Vector3(12f, 0.6f, 18f), Body);
        // The outer face lies at 5.6 + 0.4 = 6, flush with the edge of the 12-wide floor.
        MeshRenderer.AddShape(car.Transform, "SideL", MeshShape.Box, new Vector3(-5.6f, 3f, 0f), new Vector3(0.8f, 5.4f, 18f), Body);
        MeshRenderer.AddShape(car.Transform, "SideR", MeshShape.Box, new Vector3(5.6f, 3f, 0f), new Vector3(0.8f, 5.4f, 18f), Body);
        MeshRenderer.AddShape(car.Transform, "Front", MeshShape.Box, new Vector3(0f, 3f, 8.6f), new Vector3(12f, 5.4f, 0.8f), Body);
        MeshRenderer.AddShape(car.Transform, "Back", MeshShape.Box, new Vector3(0f, 3f, -8.6f), new Vector3(12f, 5.4f, 0.8f), Body);
        MeshRenderer.AddShape(car.Transform, "Rim", MeshShape.Box, new Vector3(0f, 5.9f, 8.6f), new Vector3(12.4f, 0.6f, 1f), Trim);
        MeshRenderer.AddShape(car.Transform, "Bumper", MeshShape.Box, new Vector3(0f, 1f, 9.6f), new Vector3(10f, 1f, 1.2f), Trim);
        // The quarter turn about Z lays each cylinder on its side, its axis across the car.
        foreach (var (x, z) in new[] { (-4.8f, -6f), (4.8f, -6f), (-4.8f, 6f), (4.8f, 6f) })
            MeshRenderer.AddShape(car.Transform, "Wheel", MeshShape.Cylinder, new Vector3(x, 0.6f, z), new Vector3(2.2f, 1f, 2.2f), Wheel)
                .Transform.LocalRotation = Mathf.Euler(0f, 0f, 90f);
        return car;
    }
}

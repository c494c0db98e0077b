/*
 * Checks that the pickup classes, the component names that piece files may use and the registry
 * agree, then places each named pickup in a piece and inspects the result. A pickup given only a
 * name must receive a body and a trigger, while one with its own renderer and collider must keep
 * them. The names come from the production list, so a pickup added there is tested without a
 * change here.
 */
using System.Reflection;
using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.Powerups;
using Tovrin.Tracks;
using Tovrin.Tracks.Content;
using static Tovrin.GameTests.Tracks.PieceFixtures;

namespace Tovrin.GameTests.Tracks;

/// <summary>A track piece can place every kind of pickup the game has.</summary>
public sealed class PickupPlacementTests : TrackTestBase
{
    /// <summary>
    /// xUnit creates the class anew for each case, so the ride service is registered in that case's
    /// scene before any piece is loaded.
    /// </summary>
    public PickupPlacementTests() => Scene.Services.Register<ITramcarRide>(new TramcarRide(Scene));

    public static TheoryData<string> PickupNames => new(PowerupPickupContent.ComponentNames);

    [Fact]
    public void Every_pickup_behaviour_has_a_component_name()
    {
        // Finds the concrete pickup classes by reflection, so a new one without a component name
        // fails here. IPickup is a base class despite its prefix, and TramcarPickup does not
        // derive from it, so it is let in by name.
        var behaviours = typeof(IPickup).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && (t.IsSubclassOf(typeof(IPickup)) || t == typeof(TramcarPickup)))
            .Where(t => t != typeof(Coin)) // coins come from the emitters and placeholders
            .Select(t => t.Name)
            .ToList();
        // The daily-word letter has its own content (its model is the letter it shows).
        Assert.Equal(behaviours.Order(), PowerupPickupContent.ComponentNames.Append(DailyLetterContent.ComponentName).Order());
        Assert.All(behaviours, name => Assert.True(TrackComponentRegistry.IsKnown(name), name));
    }

    [Theory]
    [MemberData(nameof(PickupNames))]
    public void A_placed_pickup_gets_a_body_and_a_trigger_and_can_be_taken_once_its_piece_is_laid(string name)
    {
        // In this raw string only double braces insert a value; single ones are plain JSON.
        var piece = LoadValid(Piece("p", $$"""{ "name": "pickup", "pos": [0, 5, 100], "components": { "{{name}}": {} } }"""));
        var o = piece.GameObject.Transform.Find("pickup")!.GameObject;
        // The body is the model's main shape: on the pickup itself, or on its spinning pivot.
        var body = o.GetComponentsInChildren<MeshRenderer>(true).FirstOrDefault();
        var trigger = o.GetComponent<Collider>();
        Assert.NotNull(body);
        Assert.True(trigger is { IsTrigger: true });
        Assert.Empty(piece.GetComponentsInChildren<ContentPlaceholder>(true));

        var behaviour = o.GetComponents<Behaviour>().Single(b => b.GetType().Name == name);
        // Activating the track object stands in for laying the piece; whether the pickup can be
        // taken is checked only after that.
        o.GetComponent<TrackObject>()!.Activate();
        switch (behaviour)
        {
            case IPickup pickup:
                Assert.Same(body, pickup.meshRenderer);
                Assert.Same(trigger, pickup.pickupCollider);
                Assert.True(pickup.canPickup);
                break;
            case TramcarPickup tramcar:
                Assert.Same(trigger, tramcar.tigger);
                Assert.True(tramcar.canPickup);
                break;
            default:
                // A behaviour of neither kind fails here, so a new sort of pickup cannot pass
                // unchecked.
                Assert.Fail(name + " is neither a pickup nor a tramcar point");
                break;
        }
    }

    [Fact]
    public void An_authored_body_and_trigger_are_kept()
    {
        var piece = LoadValid(Piece("p", """
            { "name": "box", "pos": [20, 5, 100], "renderer": { "mesh": "cylinder", "material": "rail" },
              "collider": { "type": "box", "size": [10, 10, 10], "trigger": true }, "components": { "ChestPickup": {} } }
            """));
        var o = piece.GameObject.Transform.Find("box")!.GameObject;
        var chest = o.GetComponent<ChestPickup>()!;
        // Single also proves that no default body was added beside the authored cylinder.
        Assert.Equal(MeshShape.Cylinder, Assert.Single(o.GetComponents<MeshRenderer>()).Shape);
        Assert.Same(o.GetComponent<MeshRenderer>(), chest.meshRenderer);
        Assert.Equal(10f, ((BoxCollider)Assert.Single(o.GetComponents<Collider>())).Size.X);
    }
}

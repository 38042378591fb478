/*
 * Launches the "Arena" map 400 units along X and checks the visual parts that the match view makes
 * for its box colliders. Colliders and parts are matched by index, so the comparison depends on
 * both being in the same order. Disposing the view must also remove the parts' root object.
 */
using System.Numerics;
using Tolvane.Client.View;
using Tolvane.Engine;
using Tolvane.Engine.Navigation;
using Tolvane.Engine.Physics;
using Tolvane.Engine.Rendering;

namespace Tolvane.Client.Tests.View.Match;

/// <summary>The map's ground and obstacles, built by the match view from the loaded map's colliders.</summary>
[Collection(MatchViewBed.Collection)]
public sealed class MapVisualTests
{
    [Fact]
    public void ReleaseMapAtAnOffset_EveryColliderGetsAPartPlacedAndSizedAsIt_GoneWithTheView()
    {
        using var bed = new MatchViewBed();
        GameFacade facade = bed.Launch(MatchViewBed.ListenUri(MatchViewBed.NextPort(), 1), "Arena", offsetX: 400f);
        bed.Step(2);

        MapVisual map = facade.View.Map;
        SceneObject root = map.Root!;
        var colliders = new List<BoxCollider>();
        root.Scene!.FindRoot("Arena")!.GetComponentsInChildren(false, colliders);
        Assert.True(colliders.Count > 10);
        Assert.Equal(colliders.Count, map.PartCount);
        Assert.Equal(colliders.Count, root.ChildCount);

        Material? ground = null;
        Material? stone = null;
        for (int i = 0; i < colliders.Count; i++)
        {
            BoxCollider collider = colliders[i];
            SceneObject part = root.GetChild(i);
            Assert.Equal(collider.SceneObject.Name, part.Name);
            // A collider's centre is local to its object, so it is taken to world space before
            // being compared with the part's position.
            AssertNear(collider.Transform.TransformPoint(collider.Center), part.Transform.Position);
            AssertNear(collider.Size, part.Transform.LocalScale);
            // The launch offset is 400, so a part left at the map's own coordinates, near zero,
            // would fall short of 300.
            Assert.True(part.Transform.Position.X > 300f, "the part is not at the match's offset");
            Material material = part.GetComponent<MeshRenderer>()!.SharedMaterial!;
            if (collider.SceneObject.GetComponent<NavWalkableArea>() is not null)
            {
                // Still null only for the first walkable collider, so a second one fails here: the
                // map has a single ground.
                Assert.Null(ground);
                ground = material;
            }
            else
            {
                stone ??= material;
                Assert.Same(stone, material);
            }
        }

        Assert.NotNull(ground);
        Assert.NotSame(ground, stone);
        facade.View.Dispose();
        // The root is looked for one frame after the view's disposal.
        bed.Step();
        Assert.False(SceneObject.Exists(root));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, expected + " != " + actual);
}

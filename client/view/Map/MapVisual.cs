using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Navigation;
using Tolvane.Engine.Physics;

namespace Tolvane.Client.View;

/// <summary>
/// The map as the player sees it, built from the loaded map's own colliders: the collider of the walkable area is the
/// ground, every other box collider (walls, obstacles) a block of stone, each one the map template's part of that kind
/// placed and sized as the collider. The parts are made in the map's scene, so they stand wherever the match placed
/// its map; disposing destroys them all.
/// </summary>
public sealed class MapVisual : IDisposable
{
    /// <summary>Name of the template part that draws the ground.</summary>
    public const string GroundPart = "Ground";

    /// <summary>Name of the template part that draws an obstacle or wall.</summary>
    public const string ObstaclePart = "Obstacle";

    private readonly SceneObject? _root;

    /// <summary>Builds the visual of the map under <paramref name="mapRoot"/>; without the map template it draws nothing.</summary>
    public MapVisual(IPrefabsProvider prefabsProvider, SceneObject mapRoot)
    {
        ArgumentNullException.ThrowIfNull(prefabsProvider);
        ArgumentNullException.ThrowIfNull(mapRoot);
        Scene scene = mapRoot.Scene ?? throw new ArgumentException("The map is in no scene.", nameof(mapRoot));
        Template? template = prefabsProvider.GetPrefabSync(VisualTemplates.Map);
        SceneObject? ground = template is null ? null : Part(template.Root, GroundPart);
        SceneObject? obstacle = template is null ? null : Part(template.Root, ObstaclePart);
        if (ground is null || obstacle is null)
        {
            return;
        }

        _root = new SceneObject("MapVisual", scene);
        var colliders = new List<BoxCollider>();
        mapRoot.GetComponentsInChildren(false, colliders);
        for (int i = 0; i < colliders.Count; i++)
        {
            BoxCollider collider = colliders[i];
            bool isGround = collider.SceneObject.GetComponent<NavWalkableArea>() is not null;
            Transform t = collider.Transform;
            SceneObject part = SceneObject.Instantiate(isGround ? ground : obstacle, _root.Transform);
            part.Name = collider.SceneObject.Name;
            part.Transform.Position = t.TransformPoint(collider.Center);
            part.Transform.Rotation = t.Rotation;
            part.Transform.LocalScale = collider.Size * Vector3.Abs(t.LossyScale);
            PartCount++;
        }
    }

    /// <summary>How many ground and obstacle parts were made.</summary>
    public int PartCount { get; }

    /// <summary>The object holding the parts, or null without the map template.</summary>
    public SceneObject? Root => _root;

    public void Dispose() => SceneObject.Destroy(_root);

    private static SceneObject? Part(SceneObject root, string name)
    {
        for (int i = 0; i < root.Transform.ChildCount; i++)
        {
            Transform child = root.Transform.GetChild(i);
            if (child.SceneObject.Name == name)
            {
                return child.SceneObject;
            }
        }

        return null;
    }
}

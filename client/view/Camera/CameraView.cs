using Tolvane.Engine;
using Tolvane.Engine.Cameras;
using EngineCamera = Tolvane.Engine.Rendering.Camera;

namespace Tolvane.Client.View;

/// <summary>The main component of the battle camera template: the camera that renders a view and its follow camera.</summary>
public sealed class CameraView : SceneComponent
{
    /// <summary>The camera that renders the match view.</summary>
    public EngineCamera? GameCamera;

    /// <summary>The follow camera that keeps the local hero in frame.</summary>
    public VirtualFollowCamera? VirtualCamera;
}

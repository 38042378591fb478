namespace Tolvane.Engine.Rendering;

/// <summary>What a render target or blit names: the current camera's own target, a temporary target by name id, or a texture.</summary>
public readonly record struct RenderTargetIdentifier
{
    private RenderTargetIdentifier(RenderTargetKind kind, int nameId, RenderTexture? texture)
    {
        Kind = kind;
        NameId = nameId;
        Texture = texture;
    }

    /// <summary>The camera's own target: its target texture, or its display.</summary>
    public static RenderTargetIdentifier CameraTarget => new(RenderTargetKind.CameraTarget, -1, null);

    public RenderTargetKind Kind { get; }

    /// <summary>The property id of a temporary target.</summary>
    public int NameId { get; }

    public RenderTexture? Texture { get; }

    public static RenderTargetIdentifier Temporary(int nameId) => new(RenderTargetKind.Temporary, nameId, null);

    public static RenderTargetIdentifier Of(RenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new RenderTargetIdentifier(RenderTargetKind.Texture, -1, texture);
    }

    public static implicit operator RenderTargetIdentifier(int nameId) => Temporary(nameId);

    public override string ToString() => Kind switch
    {
        RenderTargetKind.Temporary => ShaderProperty.Name(NameId),
        RenderTargetKind.Texture => Texture!.Name,
        _ => "CameraTarget",
    };
}

/// <summary>The kinds of <see cref="RenderTargetIdentifier"/>.</summary>
public enum RenderTargetKind
{
    CameraTarget = 0,
    Temporary = 1,
    Texture = 2,
}

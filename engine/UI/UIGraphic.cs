using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>
/// Something an element draws: a mesh in its rectangle's space with a colour, an optional texture and material.
/// The mesh is rebuilt only when the graphic is marked dirty (its content changed or its rectangle changed size);
/// colour tints from widget transitions and canvas-group alpha apply when drawn and rebuild nothing.
/// </summary>
public abstract class UIGraphic : SceneComponent
{
    private UIColor _color = UIColor.White;
    private UIMaterial? _material;
    private UIColor _tintFrom = UIColor.White;
    private UIColor _tintTo = UIColor.White;
    private float _tintDuration;
    private float _tintElapsed;

    /// <summary>Base colour of the vertices.</summary>
    public UIColor Color
    {
        get => _color;
        set
        {
            if (_color != value)
            {
                _color = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>Optional drawing material; null draws the default.</summary>
    public UIMaterial? Material
    {
        get => _material;
        set => _material = value;
    }

    /// <summary>Whether pointers can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The texture the mesh samples; null draws untextured (white).</summary>
    public virtual UITexture? MainTexture => null;

    /// <summary>The mesh as last built.</summary>
    public UIMesh Mesh { get; } = new();

    /// <summary>Whether the mesh waits to be rebuilt at the next canvas rebuild.</summary>
    public bool VerticesDirty { get; private set; } = true;

    /// <summary>The rectangle of this graphic's object (added if missing).</summary>
    public UIRectangle Rectangle => SceneObject.GetComponent<UIRectangle>() ?? SceneObject.AddComponent<UIRectangle>();

    /// <summary>The tint a widget transition currently applies (multiplied when drawn).</summary>
    public UIColor CurrentTint
    {
        get
        {
            if (_tintDuration <= 0f || _tintElapsed >= _tintDuration)
            {
                return _tintTo;
            }

            return UIColor.Lerp(_tintFrom, _tintTo, _tintElapsed / _tintDuration);
        }
    }

    /// <summary>Whether moving the rectangle (not only resizing it) needs a new mesh; true for pixel-snapped content.</summary>
    internal virtual bool NeedsRebuildOnMove => false;

    /// <summary>The rectangle in own space, snapped to whole pixels when the canvas is pixel-perfect.</summary>
    public UIRect GetPixelAdjustedRect()
    {
        UIRectangle rectangle = Rectangle;
        UIRect rect = rectangle.Rect;
        UICanvas? canvas = rectangle.Canvas;
        if (canvas is null || !canvas.PixelPerfect)
        {
            return rect;
        }

        float s = canvas.ScaleFactor;
        Vector2 origin = rectangle.WorldPivot * s;
        float xMin = (MathF.Round(origin.X + (rect.XMin * s)) - origin.X) / s;
        float yMin = (MathF.Round(origin.Y + (rect.YMin * s)) - origin.Y) / s;
        float xMax = (MathF.Round(origin.X + (rect.XMax * s)) - origin.X) / s;
        float yMax = (MathF.Round(origin.Y + (rect.YMax * s)) - origin.Y) / s;
        return UIRect.FromMinMax(xMin, yMin, xMax, yMax);
    }

    /// <summary>Asks for a new mesh at the next canvas rebuild. Cheap; call freely.</summary>
    public void SetVerticesDirty() => VerticesDirty = true;

    /// <summary>Tells the canvas that this graphic's sizes for layout changed.</summary>
    public void SetLayoutDirty() => SceneObject.GetComponent<UIRectangle>()?.MarkLayoutDirty();

    /// <summary>Fades the transition tint to <paramref name="target"/> over <paramref name="duration"/> seconds (0: at once).</summary>
    public void CrossFadeColor(UIColor target, float duration)
    {
        _tintFrom = CurrentTint;
        _tintTo = target;
        _tintDuration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        _tintElapsed = 0f;
    }

    /// <summary>Advances a running tint fade by <paramref name="deltaTime"/> seconds.</summary>
    public void AdvanceTint(float deltaTime)
    {
        if (_tintElapsed < _tintDuration)
        {
            _tintElapsed += deltaTime;
        }
    }

    /// <summary>Whether a point (in own space) hits this graphic once it lies inside the rectangle; images may refine it.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;

    internal void RebuildMesh()
    {
        VerticesDirty = false;
        UpdateGeometry();
    }

    /// <summary>
    /// Builds the mesh. The default clears <see cref="Mesh"/>, lets <see cref="OnPopulateMesh"/> fill it and runs the
    /// mesh modifiers on the object. Override to build the mesh some other way (write it through <see cref="UIMesh.Set"/>).
    /// </summary>
    protected virtual void UpdateGeometry()
    {
        Mesh.Clear();
        OnPopulateMesh(Mesh);
        Mesh.EndSegments();
        ApplyModifiers();
    }

    /// <summary>Runs the <see cref="IUIMeshModifier"/>s of the object over the mesh, in component order.</summary>
    protected void ApplyModifiers()
    {
        SceneObject owner = SceneObject;
        for (int i = 0; i < owner.ComponentCount; i++)
        {
            if (owner.GetComponentAt(i) is IUIMeshModifier modifier && owner.GetComponentAt(i).IsAlive)
            {
                modifier.ModifyMesh(this, Mesh);
            }
        }
    }

    /// <summary>Fills <paramref name="mesh"/> (already empty) with this graphic's triangles in own space.</summary>
    protected abstract void OnPopulateMesh(UIMesh mesh);

    protected override void OnEnabled()
    {
        SetVerticesDirty();
        SceneObject.GetComponent<UIRectangle>()?.MarkStructureDirty();
    }

    protected override void OnDisabled() => SceneObject.GetComponent<UIRectangle>()?.MarkStructureDirty();
}

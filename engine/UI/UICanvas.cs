using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>
/// A screen-space overlay: the root of an interface tree, drawn over the 3D view in <see cref="SortOrder"/> (lower
/// first). Its rectangle covers the screen in interface units (pixels divided by <see cref="ScaleFactor"/>).
/// </summary>
/// <remarks>
/// <see cref="Rebuild"/> (called by the window before it draws, or by tests) walks the tree, lays it out when a value
/// that feeds the layout changed, and rebuilds the mesh of each graphic marked dirty. A frame in which nothing
/// changed only walks the tree to place it (scale and canvas-group alpha may animate) and allocates nothing.
/// </remarks>
public sealed partial class UICanvas : SceneComponent
{
    private readonly List<UIRectangle> _elements = new();
    private int[] _parent = new int[64];
    private int[] _firstChild = new int[64];
    private int[] _nextSibling = new int[64];
    private UIScreen? _screen;
    private int _screenVersion = -1;
    private int _sortOrder;
    private int _targetDisplay;
    private bool _layoutDirty = true;
    private bool _structureDirty = true;
    private float _scaleFactor = 1f;
    private int _walkCount;
    private bool _walkChanged;

    /// <summary>Draw order among canvases: lower first, so higher ones lie on top and are hit first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder != value)
            {
                _sortOrder = value;
                UICanvasSet.Find(this)?.MarkOrderDirty();
            }
        }
    }

    /// <summary>
    /// The display this canvas is drawn on and takes pointers from (0, the window, unless set). A window draws and
    /// hit-tests only the canvases of the display it shows, so a canvas pointed at another display leaves the window.
    /// </summary>
    public int TargetDisplay
    {
        get => _targetDisplay;
        set
        {
            if (value < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A canvas's target display is 0 or more.");
            }

            _targetDisplay = value;
        }
    }

    /// <summary>Whether mesh positions are snapped to whole pixels.</summary>
    public bool PixelPerfect { get; set; }

    /// <summary>The screen this canvas covers; <see cref="UIScreen.Main"/> unless set.</summary>
    public UIScreen Screen
    {
        get => _screen ?? UIScreen.Main;
        set
        {
            _screen = value;
            _screenVersion = -1;
        }
    }

    /// <summary>Pixels per interface unit, from the scaler on this object (1 without one). Valid after a rebuild.</summary>
    public float ScaleFactor => _scaleFactor;

    /// <summary>The elements in draw order (first drawn first), as of the last rebuild. Do not modify.</summary>
    public IReadOnlyList<UIRectangle> Elements => _elements;

    /// <summary>Layout passes run so far (for tests and measurements).</summary>
    public long LayoutPassCount { get; private set; }

    /// <summary>Graphic meshes rebuilt so far (for tests and measurements).</summary>
    public long MeshRebuildCount { get; private set; }

    /// <summary>
    /// Grows whenever a rebuild changed what is drawn where: the element list, a layout, a mesh, or an element's
    /// place, scale or clipping. Drawing code caches its batching order against it.
    /// </summary>
    public long GeometryVersion { get; private set; }

    /// <summary>The canvas's own rectangle (added when the canvas wakes, if missing).</summary>
    public UIRectangle Rectangle => SceneObject.GetComponent<UIRectangle>() ?? SceneObject.AddComponent<UIRectangle>();

    /// <summary>Marks the layout invalid; the next <see cref="Rebuild"/> lays the tree out again.</summary>
    public void MarkLayoutDirty() => _layoutDirty = true;

    /// <summary>Makes the next rebuild ask the scaler for its factor again.</summary>
    internal void InvalidateScale() => _screenVersion = -1;

    /// <summary>Marks the element list invalid (components appeared, vanished or switched).</summary>
    public void MarkStructureDirty()
    {
        _structureDirty = true;
        _layoutDirty = true;
    }

    /// <summary>
    /// Brings the canvas up to date: element list, layout (only when invalid), placement, masks, group values and the
    /// meshes of dirty graphics. Main thread only. Allocates only when the tree grew or a mesh grew.
    /// </summary>
    public void Rebuild()
    {
        UIScreen screen = Screen;
        if (screen.Version != _screenVersion)
        {
            _screenVersion = screen.Version;
            float scale = SceneObject.GetComponent<UICanvasScaler>()?.ComputeScaleFactor(screen) ?? 1f;
            if (scale != _scaleFactor)
            {
                _scaleFactor = scale;
                MarkAllGraphicsDirty();
            }

            _layoutDirty = true;
        }

        UIRectangle root = Rectangle;
        _walkCount = 0;
        _walkChanged = false;
        Walk(SceneObject, -1);
        if (_walkChanged || _walkCount != _elements.Count || _structureDirty)
        {
            if (_walkCount < _elements.Count)
            {
                _elements.RemoveRange(_walkCount, _elements.Count - _walkCount);
            }

            RefreshComponentCaches();
            GeometryVersion++;
            _structureDirty = false;
            _layoutDirty = true;
        }

        if (_layoutDirty)
        {
            _layoutDirty = false;
            GeometryVersion++;
            LayoutPassCount++;
            CalculateSizes();
            PlaceRectangles(root, screen);
        }

        PlaceInCanvas();
        RebuildGraphics();
    }

    /// <summary>Index of <paramref name="rectangle"/> in <see cref="Elements"/>, or -1.</summary>
    internal int IndexOf(UIRectangle rectangle) => _elements.IndexOf(rectangle);

    internal int ParentIndex(int index) => _parent[index];

    internal int FirstChild(int index) => _firstChild[index];

    internal int NextSibling(int index) => _nextSibling[index];

    protected override void OnWake()
    {
        if (SceneObject.GetComponent<UIRectangle>() is null)
        {
            SceneObject.AddComponent<UIRectangle>();
        }
    }

    protected override void OnEnabled()
    {
        MarkStructureDirty();
        if (Runtime is not null)
        {
            UICanvasSet.For(Runtime).Add(this);
        }
    }

    protected override void OnDisabled()
    {
        if (Runtime is not null)
        {
            UICanvasSet.For(Runtime).Remove(this);
        }
    }

    private void Walk(SceneObject node, int parentIndex)
    {
        if (!node.ActiveSelf)
        {
            return;
        }

        UIRectangle? rectangle = node.GetComponent<UIRectangle>();
        if (rectangle is null || !rectangle.Enabled)
        {
            return;
        }

        // A canvas further down is a root of its own: it lays out, draws and sorts by itself.
        if (parentIndex >= 0 && node.GetComponent<UICanvas>() is { Enabled: true })
        {
            return;
        }

        int index = _walkCount++;
        if (index < _elements.Count)
        {
            if (!ReferenceEquals(_elements[index], rectangle) || _parent[index] != parentIndex)
            {
                _elements[index] = rectangle;
                _walkChanged = true;
            }
        }
        else
        {
            _elements.Add(rectangle);
            _walkChanged = true;
        }

        EnsureCapacity(index + 1);
        _parent[index] = parentIndex;
        _firstChild[index] = -1;
        _nextSibling[index] = -1;
        if (parentIndex >= 0)
        {
            // Link as the last child: walk the parent's chain (short in practice).
            int child = _firstChild[parentIndex];
            if (child < 0)
            {
                _firstChild[parentIndex] = index;
            }
            else
            {
                while (_nextSibling[child] >= 0)
                {
                    child = _nextSibling[child];
                }

                _nextSibling[child] = index;
            }
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            Walk(node.GetChild(i), index);
        }
    }

    private void EnsureCapacity(int count)
    {
        if (count <= _parent.Length)
        {
            return;
        }

        int size = Math.Max(count, _parent.Length * 2);
        Array.Resize(ref _parent, size);
        Array.Resize(ref _firstChild, size);
        Array.Resize(ref _nextSibling, size);
    }

    private void RefreshComponentCaches()
    {
        for (int i = 0; i < _elements.Count; i++)
        {
            UIRectangle element = _elements[i];
            SceneObject owner = element.SceneObject;
            bool joined = !ReferenceEquals(element.Canvas, this);
            element.Canvas = this;
            element.ParentRectangle = _parent[i] >= 0 ? _elements[_parent[i]] : null;
            element.Graphic = IfEnabled(owner.GetComponent<UIGraphic>());
            element.LayoutGroup = IfEnabled(owner.GetComponent<UILayoutGroup>());
            element.LayoutElement = IfEnabled(owner.GetComponent<UILayoutElement>());
            element.SizeFitter = IfEnabled(owner.GetComponent<UIContentSizeFitter>());
            element.CanvasGroup = IfEnabled(owner.GetComponent<UICanvasGroup>());
            element.Mask = IfEnabled(owner.GetComponent<UIRectMask>());
            element.LayoutSource = owner.GetComponent<IUILayoutSource>();
            if (joined)
            {
                element.Graphic?.SetVerticesDirty();
            }
        }
    }

    private static T? IfEnabled<T>(T? component)
        where T : SceneComponent => component is not null && component.Enabled ? component : null;

    private void MarkAllGraphicsDirty()
    {
        for (int i = 0; i < _elements.Count; i++)
        {
            _elements[i].Graphic?.SetVerticesDirty();
        }
    }

    private void PlaceInCanvas()
    {
        bool moved = false;
        for (int i = 0; i < _elements.Count; i++)
        {
            UIRectangle element = _elements[i];
            Vector2 pivotBefore = element.WorldPivot, scaleBefore = element.WorldScale;
            bool clipBefore = element.HasClip;
            UIRect clipRectBefore = element.ClipRect;
            Place(element, i);
            moved |= pivotBefore != element.WorldPivot || scaleBefore != element.WorldScale || clipBefore != element.HasClip || clipRectBefore != element.ClipRect;
        }

        if (moved)
        {
            GeometryVersion++;
        }
    }

    private void Place(UIRectangle element, int i)
    {
        Vector3 scale3 = element.Transform.LocalScale;
        var scale = new Vector2(scale3.X, scale3.Y);
        int p = _parent[i];
        UICanvasGroup? group = element.CanvasGroup;
        if (p < 0)
        {
            element.WorldScale = scale;
            element.WorldPivot = element._localPosition;
            element.GroupAlpha = group?.Alpha ?? 1f;
            element.GroupInteractable = group?.Interactable ?? true;
            element.GroupBlocksRaycasts = group?.BlocksRaycasts ?? true;
            element.HasClip = false;
            return;
        }

        UIRectangle parent = _elements[p];
        element.WorldScale = parent.WorldScale * scale;
        element.WorldPivot = parent.WorldPivot + (parent.WorldScale * element._localPosition);
        bool inherit = group is null || !group.IgnoreParentGroups;
        float alpha = inherit ? parent.GroupAlpha : 1f;
        bool interactable = !inherit || parent.GroupInteractable;
        bool blocks = !inherit || parent.GroupBlocksRaycasts;
        if (group is not null)
        {
            alpha *= group.Alpha;
            interactable &= group.Interactable;
            blocks &= group.BlocksRaycasts;
        }

        element.GroupAlpha = alpha;
        element.GroupInteractable = interactable;
        element.GroupBlocksRaycasts = blocks;
        element.HasClip = parent.HasClip || parent.Mask is not null;
        if (parent.Mask is not null)
        {
            UIRect maskRect = parent.WorldRect;
            element.ClipRect = parent.HasClip ? parent.ClipRect.Intersect(maskRect) : maskRect;
        }
        else
        {
            element.ClipRect = parent.ClipRect;
        }
    }

    private void RebuildGraphics()
    {
        for (int i = 0; i < _elements.Count; i++)
        {
            UIGraphic? graphic = _elements[i].Graphic;
            if (graphic is not null && graphic.VerticesDirty)
            {
                graphic.RebuildMesh();
                MeshRebuildCount++;
                GeometryVersion++;
            }
        }
    }
}

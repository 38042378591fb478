using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Client.View;

/// <summary>
/// The main component of every pooled template. A UI instance remembers the layout of its rectangle as it was made and
/// gets it back whenever it returns to the pool, so a bar a view moved around is parked with its template layout.
/// </summary>
public class PoolObject : SceneComponent, IPoolObject
{
    private Vector2 _coreSize;
    private Vector2 _anchorMax;
    private Vector2 _anchorMin;
    private Vector2 _anchoredPosition;

    /// <summary>The object's rectangle, or null for a 3D object; known after <see cref="Init"/>.</summary>
    public UIRectangle? RectTransform { get; private set; }

    /// <inheritdoc />
    public virtual void Init()
    {
        RectTransform = SceneObject.GetComponent<UIRectangle>();
        if (RectTransform is null)
        {
            return;
        }

        _coreSize = RectTransform.SizeDelta;
        _anchorMin = RectTransform.AnchorMin;
        _anchorMax = RectTransform.AnchorMax;
        _anchoredPosition = RectTransform.AnchoredPosition;
    }

    /// <inheritdoc />
    public virtual void Clear()
    {
        if (RectTransform is null || RectTransform.IsDestroyed)
        {
            return;
        }

        RectTransform.AnchorMax = _anchorMax;
        RectTransform.AnchorMin = _anchorMin;
        RectTransform.AnchoredPosition = _anchoredPosition;
        RectTransform.SizeDelta = _coreSize;
    }
}

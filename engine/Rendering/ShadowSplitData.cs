using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>What one shadow cascade covers: the sphere (centre, radius) around the part of the view it shades.</summary>
public readonly record struct ShadowSplitData(Vector4 CullingSphere);

namespace Tolvane.Engine.Rendering;

/// <summary>Depth and stencil comparisons (values as material properties carry them).</summary>
public enum CompareFunction
{
    Disabled = 0,
    Never = 1,
    Less = 2,
    Equal = 3,
    LessEqual = 4,
    Greater = 5,
    NotEqual = 6,
    GreaterEqual = 7,
    Always = 8,
}

/// <summary>What a stencil test does to the stored value (values as material properties carry them).</summary>
public enum StencilOperation
{
    Keep = 0,
    Replace = 1,
    Zero = 2,
    IncrementSaturate = 3,
    DecrementSaturate = 4,
    Invert = 5,
    IncrementWrap = 6,
    DecrementWrap = 7,
}

/// <summary>Blend factors.</summary>
public enum BlendFactor
{
    Zero = 0,
    One = 1,
    DstColor = 2,
    SrcColor = 3,
    OneMinusDstColor = 4,
    SrcAlpha = 5,
    OneMinusSrcColor = 6,
    DstAlpha = 7,
    OneMinusDstAlpha = 8,
    SrcAlphaSaturate = 9,
    OneMinusSrcAlpha = 10,
}

/// <summary>How blended source and destination combine.</summary>
public enum BlendOperation
{
    Add = 0,
    Subtract = 1,
    ReverseSubtract = 2,
    Min = 3,
    Max = 4,
}

/// <summary>Which triangle faces are not drawn.</summary>
public enum CullMode
{
    Off = 0,
    Front = 1,
    Back = 2,
}

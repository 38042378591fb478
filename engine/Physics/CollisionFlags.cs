namespace Tolvane.Engine.Physics;

/// <summary>Which sides of a character controller touched something during its last <see cref="CharacterController.Move"/>.</summary>
[Flags]
public enum CollisionFlags
{
    /// <summary>Nothing was touched.</summary>
    None = 0,

    /// <summary>A wall or another steep surface.</summary>
    Sides = 1,

    /// <summary>A ceiling.</summary>
    Above = 2,

    /// <summary>Ground the controller can stand on.</summary>
    Below = 4,
}

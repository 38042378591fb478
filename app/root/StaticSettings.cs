namespace Tolvane.App.Root;

/// <summary>
/// The two constants that select the build, fixed when the program is built: the MSBuild properties
/// <c>ReleaseBuild</c> (default true) and <c>ServerBuild</c> (default false). The composition root reads them only
/// through <see cref="Build"/>, a <see cref="BuildFlags"/> value that tests make with other flags.
/// </summary>
public static class StaticSettings
{
#if RELEASE_BUILD
    /// <summary>The release lobby, the production analytics token and the production settings address.</summary>
    public const bool IsReleaseBuild = true;
#else
    /// <summary>The release lobby, the production analytics token and the production settings address.</summary>
    public const bool IsReleaseBuild = false;
#endif

#if SERVER_BUILD
    /// <summary>The lobby hands over to the dedicated server at its first update.</summary>
    public const bool IsServerBuild = true;
#else
    /// <summary>The lobby hands over to the dedicated server at its first update.</summary>
    public const bool IsServerBuild = false;
#endif

    /// <summary>The flags this program was built with.</summary>
    public static BuildFlags Build => new(IsReleaseBuild, IsServerBuild);
}

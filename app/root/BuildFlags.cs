namespace Tolvane.App.Root;

/// <summary>The build's configuration as the composition root and the states read it (see <see cref="StaticSettings"/>).</summary>
public readonly record struct BuildFlags(bool IsReleaseBuild, bool IsServerBuild);

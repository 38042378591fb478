using System.Globalization;
using System.Runtime.CompilerServices;

namespace Wirelace.Tests;

/// <summary>Texts are parsed and formatted in the invariant culture here, as in the game, whatever the machine's settings.</summary>
internal static class CultureSetup
{
    [ModuleInitializer]
    internal static void PinInvariantCulture()
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
    }
}

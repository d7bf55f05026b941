using System.Runtime.CompilerServices;

namespace Desktop.Tests;

/// <summary>The game's log files of this test run go to a temporary state folder of its own, not the
/// home folder of whoever runs the tests; children started by the tests inherit it.</summary>
internal static class StateFolder
{
    public static readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "dk-test-state", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));

#pragma warning disable CA2255 // the variable must be set before any test starts the program
    [ModuleInitializer]
    internal static void Set()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DK_TEST_KEEP_STATE")))
            Environment.SetEnvironmentVariable("XDG_STATE_HOME", Path);
    }
#pragma warning restore CA2255
}

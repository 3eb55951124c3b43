using System.Runtime.InteropServices;

namespace Orvane.Desktop.Platform;

/// <summary>Sets a variable in the process's native environment (what GLFW reads), not only .NET's copy.</summary>
internal static partial class NativeEnvironment
{
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    public static void Set(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (OperatingSystem.IsLinux())
            SetEnv(name, value, 1);
    }
}

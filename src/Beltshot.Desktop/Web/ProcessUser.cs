using System.Runtime.InteropServices;

namespace Beltshot.Desktop.Web;

/// <summary>Who this process runs as, where that changes how a browser may be started.</summary>
internal static partial class ProcessUser
{
    public static bool IsRoot => (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()) && geteuid() == 0;

    [LibraryImport("libc")]
    private static partial uint geteuid();
}

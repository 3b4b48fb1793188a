using System.Runtime.InteropServices;

namespace Beltshot.Engine.Storage;

/// <summary>
/// What stands at a path, asked before it is opened: opening a FIFO blocks until someone writes to it, and
/// reading a device such as /dev/zero never ends. On Linux the answer comes from statx (its layout is the same
/// on every processor), following links; elsewhere anything that is not a folder counts as a regular file.
/// </summary>
internal static class SaveFileKind
{
    public enum Kind
    {
        Missing,
        Regular,
        Folder,
        Fifo,
        Device,
        Socket,
        Other,
    }

    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28;

    // Type bits of st_mode.
    private const int TypeMask = 0xF000;
    private const int FifoType = 0x1000;
    private const int CharDeviceType = 0x2000;
    private const int FolderType = 0x4000;
    private const int BlockDeviceType = 0x6000;
    private const int RegularType = 0x8000;
    private const int SocketType = 0xC000;

    [DllImport("libc", EntryPoint = "statx")]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    public static Kind Of(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                var buffer = new byte[256];
                if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return File.Exists(path) || Directory.Exists(path) ? Kind.Other : Kind.Missing;
                int mode = BitConverter.ToUInt16(buffer, ModeOffset);
                return (mode & TypeMask) switch
                {
                    RegularType => Kind.Regular,
                    FolderType => Kind.Folder,
                    FifoType => Kind.Fifo,
                    CharDeviceType or BlockDeviceType => Kind.Device,
                    SocketType => Kind.Socket,
                    _ => Kind.Other,
                };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // An older C library without statx: fall through to what .NET can tell.
            }
        }
        if (Directory.Exists(path)) return Kind.Folder;
        return File.Exists(path) ? Kind.Regular : Kind.Missing;
    }

    /// <summary>The kind in words, for a message: "a FIFO", "a device".</summary>
    public static string Describe(Kind kind) => kind switch
    {
        Kind.Folder => "a folder",
        Kind.Fifo => "a FIFO (named pipe)",
        Kind.Device => "a device",
        Kind.Socket => "a socket",
        Kind.Missing => "missing",
        Kind.Regular => "a file",
        _ => "not a regular file",
    };
}

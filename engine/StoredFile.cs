using System.Runtime.InteropServices;

namespace Tolvane.Engine;

/// <summary>
/// What sits at a path before a stored file is opened: opening a named pipe blocks until someone writes to it and a
/// device never ends, so a reader asks first. Links are followed. Allocates nothing beyond the path's bytes.
/// </summary>
internal static partial class StoredFile
{
    // File-type bits of the mode the runtime's own native layer reports, the same on every Unix it runs on.
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;

    internal enum Kind
    {
        Missing,
        Regular,

        /// <summary>A directory, pipe, socket or device.</summary>
        Other,
    }

    /// <summary>What <paramref name="path"/> names, and its size in bytes when it is a regular file (else 0).</summary>
    public static Kind Probe(string path, out long size)
    {
        size = 0;
        if (OperatingSystem.IsWindows())
        {
            var info = new FileInfo(path);
            if (info.Exists)
            {
                size = info.Length;
                return Kind.Regular;
            }

            return Directory.Exists(path) ? Kind.Other : Kind.Missing;
        }

        NativeStatus status;
        try
        {
            if (Stat(path, out status) != 0)
            {
                return File.Exists(path) || Directory.Exists(path) ? Kind.Other : Kind.Missing;
            }
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            // A runtime without its native layer: the managed view, which cannot tell a pipe from a file.
            var info = new FileInfo(path);
            size = info.Exists ? info.Length : 0;
            return info.Exists ? Kind.Regular : Directory.Exists(path) ? Kind.Other : Kind.Missing;
        }

        if ((status.Mode & TypeMask) != RegularType)
        {
            return Kind.Other;
        }

        size = status.Size;
        return Kind.Regular;
    }

    // The runtime's native layer, shipped with every .NET on Unix; its status record has the same layout everywhere.
    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, out NativeStatus status);

    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct NativeStatus
    {
        public int Flags;
        public int Mode;
        public uint Uid;
        public uint Gid;
        public long Size;
        public long ATime;
        public long ATimeNsec;
        public long MTime;
        public long MTimeNsec;
        public long CTime;
        public long CTimeNsec;
        public long BirthTime;
        public long BirthTimeNsec;
        public long Dev;
        public long RDev;
        public long Ino;
        public uint UserFlags;

        // Room for fields a later runtime may add at the end, so its write never runs past this record.
        private fixed byte _reserved[64];
    }
}

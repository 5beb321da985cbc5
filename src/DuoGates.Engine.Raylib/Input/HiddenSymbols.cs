using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// Functions the native raylib library holds but does not export (the window library it is built on),
/// found in the library's own ELF symbol table and placed relative to a function it does export. Linux
/// only: elsewhere, or in a library built without a symbol table, nothing is found.
/// </summary>
internal static unsafe partial class HiddenSymbols
{
    private const string Anchor = "InitWindow";
    private const uint SymbolTable = 2;

    /// <summary>The addresses of the named functions in the loaded raylib; null when any cannot be found.</summary>
    public static nint[]? Find(params string[] names)
    {
        if (!OperatingSystem.IsLinux() || !TryLoadRaylib(out var anchor) || !TryFileOf(anchor, out var path, out var fileBase))
        {
            return null;
        }

        if (ShippedFiles.ReadOrNull(path) is not { } file)
        {
            return null;
        }

        string[] wanted = [Anchor, .. names];
        var values = new ulong[wanted.Length];
        if (!ReadSymbols(file, wanted, values) || Array.IndexOf(values, 0UL) >= 0)
        {
            return null;
        }

        // The file is the one loaded only if the anchor sits where its table says.
        if ((ulong)(anchor - fileBase) != values[0])
        {
            return null;
        }

        var found = new nint[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            found[i] = fileBase + (nint)values[i + 1];
        }

        return found;
    }

    private static bool TryLoadRaylib(out nint anchor)
    {
        anchor = 0;
        return NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)
            && NativeLibrary.TryGetExport(library, Anchor, out anchor);
    }

    private static bool TryFileOf(nint address, out string path, out nint fileBase)
    {
        path = "";
        fileBase = 0;
        nint dladdr = 0;
        foreach (var libc in (string[])["libc.so.6", "libdl.so.2"])
        {
            if (NativeLibrary.TryLoad(libc, out var handle) && NativeLibrary.TryGetExport(handle, "dladdr", out dladdr))
            {
                break;
            }
        }

        if (dladdr == 0)
        {
            return false;
        }

        SharedObjectInfo info;
        if (((delegate* unmanaged[Cdecl]<nint, SharedObjectInfo*, int>)dladdr)(address, &info) == 0 || info.FileName == 0)
        {
            return false;
        }

        path = Marshal.PtrToStringUTF8(info.FileName) ?? "";
        fileBase = info.Base;
        return path.Length > 0;
    }

    /// <summary>Fills in the value of each wanted symbol that the file's symbol table names.</summary>
    private static bool ReadSymbols(ReadOnlySpan<byte> file, string[] wanted, ulong[] values)
    {
        var spelled = new byte[wanted.Length][];
        for (var i = 0; i < wanted.Length; i++)
        {
            spelled[i] = System.Text.Encoding.ASCII.GetBytes(wanted[i]);
        }

        // A 64-bit little-endian ELF file.
        if (file.Length < 64 || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F' || file[4] != 2 || file[5] != 1)
        {
            return false;
        }

        var sections = (long)U64(file, 0x28);
        int sectionSize = U16(file, 0x3A);
        int count = U16(file, 0x3C);
        for (var i = 0; i < count; i++)
        {
            var section = sections + ((long)i * sectionSize);
            if (section + 64 > file.Length || U32(file, section + 4) != SymbolTable)
            {
                continue;
            }

            var symbols = (long)U64(file, section + 0x18);
            var size = (long)U64(file, section + 0x20);
            var strings = sections + ((long)U32(file, section + 0x28) * sectionSize);
            var entry = (long)U64(file, section + 0x38);
            if (entry < 24 || strings + 64 > file.Length || symbols + size > file.Length)
            {
                return false;
            }

            var names = (long)U64(file, strings + 0x18);
            for (var at = symbols; at + entry <= symbols + size; at += entry)
            {
                var name = Name(file, names + U32(file, at));
                for (var w = 0; w < spelled.Length; w++)
                {
                    if (name.SequenceEqual(spelled[w]))
                    {
                        values[w] = U64(file, at + 8);
                    }
                }
            }

            return true;
        }

        return false;
    }

    private static ReadOnlySpan<byte> Name(ReadOnlySpan<byte> file, long at)
    {
        if (at < 0 || at >= file.Length)
        {
            return [];
        }

        var rest = file[(int)at..];
        var end = rest.IndexOf((byte)0);
        return end < 0 ? [] : rest[..end];
    }

    private static ushort U16(ReadOnlySpan<byte> file, long at) => BinaryPrimitives.ReadUInt16LittleEndian(file[(int)at..]);

    private static uint U32(ReadOnlySpan<byte> file, long at) => BinaryPrimitives.ReadUInt32LittleEndian(file[(int)at..]);

    private static ulong U64(ReadOnlySpan<byte> file, long at) => BinaryPrimitives.ReadUInt64LittleEndian(file[(int)at..]);

    [StructLayout(LayoutKind.Sequential)]
    private struct SharedObjectInfo
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }
}

using System.Runtime.InteropServices;

namespace Dashfire.Desktop;

/// <summary>
/// Gives the C heap's free pages back to the system after a scene load. Loading frees a lot there
/// (the font atlases' upload copies, the driver's staging of every merged mesh), and glibc's
/// allocator keeps those pages resident between the blocks still in use; on a software renderer
/// that was over 10 MiB of a level's run. Only glibc has the call; elsewhere this does nothing.
/// </summary>
internal sealed unsafe class NativeHeap
{
    private const string CLibrary = "libc.so.6";

    private readonly delegate* unmanaged<nuint, int> _trim;

    private NativeHeap(delegate* unmanaged<nuint, int> trim) => _trim = trim;

    /// <summary>The C library's trim where there is one; otherwise a heap whose <see cref="Trim"/> does nothing.</summary>
    public static NativeHeap Find()
    {
        if (OperatingSystem.IsLinux()
            && NativeLibrary.TryLoad(CLibrary, out var libc)
            && NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim))
        {
            return new NativeHeap((delegate* unmanaged<nuint, int>)trim);
        }

        return new NativeHeap(null);
    }

    /// <summary>Returns the free pages of every arena; costs a millisecond or two, so only behind a load's fade.</summary>
    public void Trim()
    {
        if (_trim is not null)
        {
            _ = _trim(0);
        }
    }
}

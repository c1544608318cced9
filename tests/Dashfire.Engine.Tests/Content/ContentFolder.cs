/*
 * Gives a test a real directory under the temp path and a content library that reads from it; the
 * test writes files, loads them through the library, and disposes the folder to delete the whole
 * tree.
 */
using Dashfire.Engine.Content;

namespace Dashfire.Engine.Tests.Content;

/// <summary>A content folder in a fresh temporary directory, removed afterwards.</summary>
internal sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "dashfire-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Library = new ContentLibrary(Root, TestComponents.Registry(), [new TestMeshResolver()]);
    }

    public string Root { get; }

    public ContentLibrary Library { get; }

    /// <summary>How messages show this folder's files.</summary>
    public string Display(string relativePath) => $"{Root.Replace('\\', '/')}/{relativePath}";

    public ContentFolder Write(string relativePath, string text)
    {
        // Parent folders are created as needed and an existing file is overwritten, which is how
        // tests edit content that is already loaded.
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}

namespace Dashfire.Testing;

/// <summary>A fresh folder under the system temp folder, deleted with everything in it on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        FullPath = Directory.CreateTempSubdirectory("dashfire-test-").FullName;
    }

    public string FullPath { get; }

    /// <summary>The path of <paramref name="relativePath"/> inside this folder; nothing is created.</summary>
    public string PathOf(string relativePath) => Path.Combine(FullPath, relativePath);

    /// <summary>Copies every file under <paramref name="source"/> to <paramref name="relativePath"/> in this folder; returns the copy's path.</summary>
    public string CopyFolder(string source, string relativePath)
    {
        var target = PathOf(relativePath);
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }

        return target;
    }

    /// <summary>Names of the files in this folder and below, relative to it, sorted.</summary>
    public IReadOnlyList<string> FileNames() =>
        [.. Directory.EnumerateFiles(FullPath, "*", SearchOption.AllDirectories)
            .Select(path => Path.GetRelativePath(FullPath, path))
            .Order(StringComparer.Ordinal)];

    public void Dispose()
    {
        if (Directory.Exists(FullPath))
        {
            Directory.Delete(FullPath, recursive: true);
        }
    }
}

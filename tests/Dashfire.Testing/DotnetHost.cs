using System.Diagnostics;
using System.Reflection;

namespace Dashfire.Testing;

/// <summary>Starting a built .NET program of the repository as a process of its own.</summary>
public static class DotnetHost
{
    /// <summary>The same host that runs the tests, so the child runs on the same runtime.</summary>
    public static string Path
    {
        get
        {
            if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host))
            {
                return host;
            }

            var current = Environment.ProcessPath;
            return current is not null && System.IO.Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
        }
    }

    /// <summary>The path a test project recorded for a program it builds first (an assembly metadata entry).</summary>
    public static string RecordedAssembly(Assembly testAssembly, string key)
    {
        var path = testAssembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .SingleOrDefault(attribute => attribute.Key == key)?.Value;
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            throw new FileNotFoundException($"The built program ({key}) is not at \"{path}\"; build the solution first.", path);
        }

        return path;
    }

    /// <summary>Start information for <paramref name="assembly"/> with its output and error redirected.</summary>
    public static ProcessStartInfo StartInfo(string assembly, IEnumerable<string> args)
    {
        var startInfo = new ProcessStartInfo(Path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        startInfo.ArgumentList.Add(assembly);
        foreach (var arg in args)
        {
            startInfo.ArgumentList.Add(arg);
        }

        return startInfo;
    }
}

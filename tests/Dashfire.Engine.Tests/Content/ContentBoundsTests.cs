/*
 * Writes JSON files into a ContentFolder, runs validation or a load over them, and checks the
 * errors, counts or elapsed time that come back. WriteChain supplies the nested templates for
 * three of the tests, and CountingMeshResolver turns template builds into a number that can be
 * asserted. The folder belongs to the test instance, which disposes it after each test. The time
 * limits are wide on purpose: they separate bounded work from runaway work and do not measure
 * speed.
 */
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Dashfire.Engine.Content;

namespace Dashfire.Engine.Tests.Content;

/// <summary>Content built to exhaust the loader: chains, bombs, huge values, unreadable files. Every one is a positioned fault, found fast.</summary>
public sealed class ContentBoundsTests : IDisposable
{
    private readonly ContentFolder _folder = new ContentFolder().Write("build.json", """{ "scenes": [] }""");

    public void Dispose() => _folder.Dispose();

    /// <summary>t0 places t1, t1 places t2, and so on; the last places nothing.</summary>
    private void WriteChain(int length, string extra = "")
    {
        for (var i = 0; i < length; i++)
        {
            // A length of 3 gives t0 -> t1 -> t2, where t2 gets no children property. The extra
            // text is spliced in straight after the name, so it has to begin with its own comma.
            var child = i + 1 < length ? $", \"children\": [ {{ \"instance\": \"chain/t{i + 1}.json\" }} ]" : "";
            _folder.Write($"chain/t{i}.json", $"{{ \"root\": {{ \"name\": \"T{i}\"{extra}{child} }} }}");
        }
    }

    [Fact]
    public void A_ten_thousand_template_chain_fails_fast_with_a_positioned_fault_in_validation_and_in_a_load()
    {
        WriteChain(10_000);
        _folder.Write("scenes/level.json", """{ "name": "Level", "objects": [ { "instance": "chain/t0.json" } ] }""");
        // One clock covers both the validation and the load, so the limit below applies to their
        // sum.
        var started = Environment.TickCount64;

        var errors = _folder.Library.ValidateAll();
        var load = _folder.Library.LoadScene("scenes/level.json");

        Assert.InRange(Environment.TickCount64 - started, 0, 30_000);
        var deepest = Assert.Single(load.Errors);
        // Files are numbered from 0, so t0 to t(Max - 1) are the permitted levels. The fault
        // belongs to the last permitted file, because that is where the placement of one template
        // too many is written.
        Assert.Equal(_folder.Display($"chain/t{ContentSession.MaxTemplateDepth - 1}.json"), deepest.File);
        var placing = File.ReadAllText(Path.Combine(_folder.Root, "chain", $"t{ContentSession.MaxTemplateDepth - 1}.json"));
        Assert.Equal((1, placing.IndexOf("\"chain/", StringComparison.Ordinal) + 1), (deepest.Line, deepest.Column));
        Assert.Equal("$.root.children[0].instance", deepest.JsonPath);
        Assert.Contains($"more than {ContentSession.MaxTemplateDepth} deep", deepest.Message, StringComparison.Ordinal);
        Assert.Contains(deepest, errors);
        // Validation may report more than the load's one fault, but nothing in this folder is
        // wrong except depth, so each message has to be about that.
        Assert.All(errors, error => Assert.Contains("deep", error.Message, StringComparison.Ordinal));
    }

    /// <summary>
    /// The loaded template counts as the first level: a chain of exactly the limit loads, and one
    /// more file fails.
    /// </summary>
    [Theory]
    [InlineData(ContentSession.MaxTemplateDepth, true)]
    [InlineData(ContentSession.MaxTemplateDepth + 1, false)]
    public void Templates_nest_up_to_the_depth_limit(int length, bool loads)
    {
        WriteChain(length);

        var result = _folder.Library.LoadTemplate("chain/t0.json");

        Assert.Equal(loads, result.IsSuccess);
    }

    [Fact]
    public void A_template_that_multiplies_itself_stops_at_the_object_limit_with_one_fault()
    {
        // Each level places the next four times: 4^12 objects, were nothing to stop it.
        const int Levels = 12;
        // Twelve small files are enough, because the growth comes from the fan-out and not from
        // the nesting. The object count must therefore be the check that trips, and it must report
        // once although many placements are still waiting at that point.
        for (var i = 0; i < Levels; i++)
        {
            var children = i + 1 < Levels
                ? string.Join(", ", Enumerable.Repeat($"{{ \"instance\": \"bomb/b{i + 1}.json\" }}", 4))
                : "";
            _folder.Write($"bomb/b{i}.json", $"{{ \"root\": {{ \"name\": \"B{i}\", \"children\": [ {children} ] }} }}");
        }

        var started = Environment.TickCount64;
        var result = _folder.Library.LoadTemplate("bomb/b0.json");

        Assert.InRange(Environment.TickCount64 - started, 0, 30_000);
        var fault = Assert.Single(result.Errors);
        Assert.Contains($"more than {ContentSession.MaxObjectsPerLoad} objects", fault.Message, StringComparison.Ordinal);
        // The exact place where the limit is hit is left open; the fault only has to carry a real
        // line.
        Assert.True(fault.Line > 0, fault.ToString());
    }

    [Fact]
    public void Validation_builds_each_template_once_however_many_files_place_it()
    {
        var resolver = new CountingMeshResolver();
        var library = new ContentLibrary(_folder.Root, TestComponents.Registry(), [resolver]);
        // Each of the 20 templates has one Runner with one mesh, so one template build equals one
        // call to the resolver.
        WriteChain(20, """, "components": [ { "type": "Runner", "_mesh": "meshes/rock.obj" } ]""");
        for (var i = 0; i < 20; i++)
        {
            _folder.Write($"scenes/s{i}.json", """{ "name": "S", "objects": [ { "instance": "chain/t0.json" } ] }""");
        }

        Assert.Empty(library.ValidateAll());

        // Rebuilding for each placement would cost far more: the 20 scenes alone would resolve 20
        // * 20 = 400 meshes.
        Assert.Equal(20, resolver.Resolved);
    }

    [Fact]
    public void Huge_values_are_cut_in_messages()
    {
        var huge = new string('x', 5_000_000);
        _folder.Write("scenes/level.json", $$"""
            { "name": "Level", "objects": [
              { "name": "A", "components": [ { "type": "{{huge}}" } ] },
              { "name": "B", "components": [ { "type": "Runner", "_speed": "{{huge}}", "{{huge}}": 1 } ] },
              { "instance": "{{huge}}.json" }
            ] }
            """);

        var errors = _folder.Library.ValidateAll();

        // One error each for the component type, the _speed value, the unknown field name and the
        // instance path.
        Assert.Equal(4, errors.Count);
        Assert.All(errors, error =>
        {
            // The whole rendered error is measured, not just its message, because a huge field
            // name can also end up in the JSON path.
            Assert.InRange(error.ToString().Length, 1, 2 * ContentError.MaxLength);
            Assert.Contains("xxx...", error.ToString(), StringComparison.Ordinal);
        });
    }

    [SkippableFact]
    public async Task A_pipe_among_the_content_files_is_a_fault_not_a_hang()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "mkfifo is a Unix tool");
        // A valid neighbour, so that the single fault asserted below can only come from the pipe.
        _folder.Write("scenes/good.json", """{ "name": "Good", "objects": [] }""");
        using (var mkfifo = Process.Start("mkfifo", [Path.Combine(_folder.Root, "scenes", "pipe.json")]))
        {
            await mkfifo.WaitForExitAsync();
        }

        // Opening a pipe for reading normally blocks until something opens it for writing.
        // Validation therefore runs on another thread and races a ten-second delay; Assert.Same
        // fails if the delay finishes first, where a direct call would hang the test run.
        var validation = Task.Run(_folder.Library.ValidateAll);
        Assert.Same(validation, await Task.WhenAny(validation, Task.Delay(TimeSpan.FromSeconds(10))));

        var fault = Assert.Single(await validation);
        Assert.Equal(_folder.Display("scenes/pipe.json"), fault.File);
        Assert.Contains("not a regular file", fault.Message, StringComparison.Ordinal);
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void An_unreadable_folder_is_a_fault_and_the_rest_is_still_checked()
    {
        Skip.If(OperatingSystem.IsWindows() || Environment.UserName == "root", "folder permissions are Unix ones, and they do not stop root");
        _folder.Write("secret/a.json", """{ "name": "A", "objects": [] }""");
        // The number 5 as a name is a second fault, outside the locked folder; finding it shows
        // that the scan went on.
        _folder.Write("scenes/bad.json", """{ "name": 5, "objects": [] }""");
        var secret = Path.Combine(_folder.Root, "secret");
        File.SetUnixFileMode(secret, UnixFileMode.None);
        try
        {
            var errors = _folder.Library.ValidateAll();

            Assert.Contains(errors, error => error.File == _folder.Display("secret") && error.Message.Contains("cannot read the folder", StringComparison.Ordinal));
            Assert.Contains(errors, error => error.File == _folder.Display("scenes/bad.json"));
        }
        finally
        {
            // Restored even when an assertion fails, because a folder without permissions can be
            // neither listed nor emptied during clean-up.
            File.SetUnixFileMode(secret, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    private sealed class CountingMeshResolver : IAssetResolver
    {
        public int Resolved { get; private set; }

        public bool CanResolve(Type assetType) => assetType == typeof(TestMesh);

        /// <summary>
        /// Succeeds for whatever path it is given, so validation stays free of errors although no
        /// mesh file is written.
        /// </summary>
        public bool TryResolve(string path, Type assetType, [NotNullWhen(true)] out object? asset, [NotNullWhen(false)] out string? error)
        {
            Resolved++;
            asset = new TestMesh(path);
            error = null;
            return true;
        }
    }
}

/*
 * Copies the shipped JSON files into a temporary folder and, round after round, breaks a few,
 * tries the whole set and puts the originals back. ContentMutator does the breaking; Validate and
 * LoadsALevel then run in this process, and ValidateCommandSurvives starts the real command now
 * and then. Test and mutator draw from one seeded generator, so a different number or order of
 * draws changes all later rounds. The context string names round, seed and changes, and goes into
 * the failure messages so that a case can be found again.
 */
using System.Diagnostics;
using Dashfire.Engine.Content;
using Dashfire.Engine.Services;
using Dashfire.Game;
using Dashfire.Testing;
using Xunit.Abstractions;

namespace Dashfire.Reliability.Tests;

/// <summary>
/// The shipped content, broken at random and seeded: validation and a level load never throw or
/// hang, every fault names a file of the folder and stays short, and the validate command never
/// crashes on it.
/// </summary>
public sealed class ContentFuzzTests(ITestOutputHelper output) : IDisposable
{
    private const int FramesPerLoad = 60;
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task Broken_content_never_crashes_validation_or_a_level_load()
    {
        var rounds = ReliabilityRun.Pick(150, 5_000);
        var seed = ReliabilityRun.Seed;
        var random = new RandomGenerator(seed);
        // Ordinal sorting and forward slashes give the same list on every platform. Otherwise the
        // same seed would pick other files, as the order in which a directory is listed isn't
        // fixed.
        var pristine = Directory.EnumerateFiles(RepositoryPaths.Content, "*.json", SearchOption.AllDirectories)
            .Select(file => Path.GetRelativePath(RepositoryPaths.Content, file).Replace('\\', '/'))
            .Where(path => !path.StartsWith("schema/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToDictionary(path => path, path => File.ReadAllText(Path.Combine(RepositoryPaths.Content, path)));
        var mutator = new ContentMutator(random, [.. pristine.Keys]);
        var files = pristine.Keys.ToList();
        var mutatedFiles = 0;
        var cleanButFailing = 0;
        foreach (var (path, text) in pristine)
        {
            Write(path, text);
        }

        for (var round = 0; round < rounds; round++)
        {
            var changes = new List<string>();
            var touched = new List<string>();
            // The upper bound is exclusive, so a round makes one to three changes.
            for (var n = random.Range(1, 4); n > 0; n--)
            {
                var path = files[random.Range(0, files.Count)];
                // The text is read from the folder and not from pristine, so when a file is drawn
                // twice in a round the second change builds on the first.
                var current = File.ReadAllText(_folder.PathOf(path));
                var (mutated, what) = mutator.Mutate(path, current);
                Write(path, mutated);
                touched.Add(path);
                changes.Add($"{path}: {what}");
            }

            mutatedFiles += touched.Distinct().Count();
            var context = $"round {round} of seed {seed}: {string.Join("; ", changes)}";
            var faults = Validate(context);
            // The load stands on the left so that it runs in every round. With the operands
            // swapped, sets with faults would skip it and go untested. A set without faults that
            // still loads no level is counted for the report, not failed.
            if (!LoadsALevel(context) && faults == 0)
            {
                cleanButFailing++;
            }

            // Now and then the real command over the same folder.
            if (round % 30 == 0)
            {
                await ValidateCommandSurvives(context);
            }

            // Without this, damage would pile up and the context of a later round would no longer
            // name everything that is broken.
            foreach (var path in touched)
            {
                Write(path, pristine[path]);
            }
        }

        output.WriteLine($"{rounds} rounds, {mutatedFiles} mutated files (seed {seed}); {cleanButFailing} valid-looking sets still failed to load a level");
    }

    private int Validate(string context)
    {
        var library = DashfireGame.CreateContentLibrary(_folder.FullPath, new Engine.Audio.SoundBank());
        ContentValidation validation;
        try
        {
            validation = library.Validate();
        }
        catch (Exception exception) when (exception is not Xunit.Sdk.XunitException)
        {
            Assert.Fail($"validation threw after {context}: {exception}");
            throw;
        }

        foreach (var error in validation.Errors)
        {
            Assert.True(error.File.StartsWith(_folder.FullPath, StringComparison.Ordinal), $"{context}: a fault outside the folder: {error}");
            // The limit applies to the printed fault as a whole, so a value of many thousand
            // characters in a file can't be echoed in full.
            Assert.True(error.ToString().Length <= 3 * ContentError.MaxLength, $"{context}: a fault {error.ToString().Length} characters long");
        }

        return validation.Errors.Count;
    }

    /// <summary>Plays the stored first level through the entry scene, as the game starts it; true when a level ran.</summary>
    private bool LoadsALevel(string context)
    {
        using var game = new TestGame();
        try
        {
            var library = DashfireGame.CreateContentLibrary(_folder.FullPath, GameSounds.CreateBank());
            var buildList = library.LoadBuildList().BuildList;
            // Scenes are added in the order of the build list, which the index 3 stored below
            // relies on.
            for (var i = 0; i < buildList.Count; i++)
            {
                game.AddScene(buildList[i]);
            }

            if (buildList.Count == 0)
            {
                // With every scene lost there is nothing to boot. That is an allowed outcome, so
                // it returns false and doesn't fail.
                return false;
            }

            ScenesManager.Bind(game.World);
            game.Services.Preferences.SetInt(ScenesManager.CurrentSceneIndexKey, 3);
            // A broken list may have lost the entry scene; null then leaves the choice of scene to
            // Boot.
            game.World.Boot(buildList.IndexOf("Game") >= 0 ? "Game" : null);
            game.Step(FramesPerLoad);
            // A build index of 3 or more means that the game got past the scenes before the first
            // level within the 60 frames.
            return game.World.Scenes.ActiveScene.BuildIndex >= 3;
        }
        catch (Exception exception) when (exception is not Xunit.Sdk.XunitException)
        {
            Assert.Fail($"a level load threw after {context}: {exception}");
            throw;
        }
    }

    private async Task ValidateCommandSurvives(string context)
    {
        using var validate = Process.Start(DotnetHost.StartInfo(StoreProcesses.Game, ["validate", "--content", _folder.FullPath]))!;
        // Reading standard output starts before standard error is awaited, so both pipes are
        // drained together. Read one after the other, a full pipe could block the child and this
        // test with it.
        var outputText = validate.StandardOutput.ReadToEndAsync();
        var errorText = await validate.StandardError.ReadToEndAsync();
        await validate.WaitForExitAsync();
        // Exit codes 0 and 1 are both accepted, since broken content may well be rejected; any
        // other code fails the round.
        Assert.True(validate.ExitCode is 0 or 1, $"validate exited {validate.ExitCode} after {context}:\n{errorText}");
        Assert.DoesNotContain("Unhandled exception", errorText, StringComparison.Ordinal);
        Assert.True((await outputText).Length < 5_000_000, $"validate printed {(await outputText).Length} characters after {context}");
    }

    private void Write(string path, string text)
    {
        var full = _folder.PathOf(path);
        // Paths may contain subfolders, which don't exist yet on the first copy; later calls find
        // them and change nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }
}

/*
 * Checks how the game picks its data folder and keeps it to one holder at a time. Both entry
 * points report refusal through their result and a problem text rather than an exception, so the
 * tests read both.
 */
using Dashfire.Engine.Services;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.Services;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("", "names no application data folder")]
    [InlineData("relative/share", "not a full path")]
    [InlineData(".", "not a full path")]
    public void Without_a_full_application_data_path_there_is_no_default_rather_than_the_working_folder(string applicationData, string expected)
    {
        Assert.False(DataFolder.TryGetDefault(applicationData, out var folder, out var problem));

        Assert.Equal("", folder);
        Assert.Contains(expected, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void The_default_is_a_dashfire_folder_in_the_application_data_folder()
    {
        // The temp path can end in a separator; Path.Combine adds none in that case, so both sides
        // of the comparison agree.
        var root = Path.GetFullPath(Path.GetTempPath());
        Assert.True(DataFolder.TryGetDefault(root, out var folder, out _));
        Assert.Equal(Path.Combine(root, "dashfire"), folder);
    }

    [Fact]
    public void A_second_holder_of_the_folder_is_refused_until_the_first_lets_go()
    {
        using var data = new TempFolder();
        var first = DataFolderLock.TryAcquire(data.FullPath, out _);
        Assert.NotNull(first);

        Assert.Null(DataFolderLock.TryAcquire(data.FullPath, out var problem));
        Assert.Contains("another Dashfire", problem, StringComparison.Ordinal);
        Assert.Contains(data.FullPath, problem, StringComparison.Ordinal);

        // Disposed by hand, not with a using, because the second acquire below must come after the
        // release.
        first.Dispose();
        using var second = DataFolderLock.TryAcquire(data.FullPath, out _);
        Assert.NotNull(second);
    }

    [Fact]
    public void A_lock_file_planted_as_a_link_is_refused_and_its_target_never_created()
    {
        using var data = new TempFolder();
        using var outside = new TempFolder();
        var target = outside.PathOf("created-by-the-game");
        // The link dangles: its target does not exist. Opening the lock file for creation through
        // the link would create that target outside the data folder, which the last assertion
        // rules out.
        File.CreateSymbolicLink(data.PathOf(DataFolderLock.FileName), target);

        Assert.Null(DataFolderLock.TryAcquire(data.FullPath, out var problem));

        Assert.Contains("is a link", problem, StringComparison.Ordinal);
        Assert.False(File.Exists(target));
    }
}

/*
 * Builds the command and its handler, which gathers the faults into one list and derives both the
 * closing line and the exit code from it. When no content folder is found, it returns the usage
 * code before loading anything.
 */
using System.CommandLine;
using Dashfire.Engine.Content;

namespace Dashfire.Desktop;

/// <summary><c>validate [--content DIR]</c>: loads every content file, checks the build's order and prints every fault found.</summary>
internal static class ValidateCommand
{
    public static Command Create(Option<string?> contentOption)
    {
        var command = new Command("validate", "Check every content file (scenes, templates, effect sets, build list) and the build's order, and print every fault.");
        command.Options.Add(contentOption);
        command.SetAction(result =>
        {
            var output = result.InvocationConfiguration.Output;
            if (GameContent.FindExisting(result.GetValue(contentOption), result.InvocationConfiguration.Error) is not { } content)
            {
                return ExitCodes.Usage;
            }

            var folder = content.Folder;

            var library = content.CreateLibrary();
            var validation = library.Validate();
            // The layout check runs even when the library has already reported errors, so one run
            // lists both kinds, the library's first.
            List<ContentError> errors = [.. validation.Errors, .. BuildLayoutCheck.Check(library)];
            foreach (var error in errors)
            {
                output.WriteLine(error);
            }

            // An empty list prints the file count and returns success; a single fault is enough
            // for the failure code.
            output.WriteLine(errors.Count == 0
                ? $"Content is valid: {validation.FilesChecked} files in {folder}."
                : $"{errors.Count} fault(s) in the content of {folder}.");
            return errors.Count == 0 ? ExitCodes.Success : ExitCodes.Failure;
        });
        return command;
    }
}

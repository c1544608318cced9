using System.CommandLine;

namespace Dashfire.Desktop;

/// <summary><c>validate [--content DIR]</c>: loads every content file and prints every fault found.</summary>
internal static class ValidateCommand
{
    public static Command Create(Option<string?> contentOption)
    {
        var command = new Command("validate", "Check every content file (scenes, templates, effect sets, build list) and print every fault.");
        command.Options.Add(contentOption);
        command.SetAction(result =>
        {
            var output = result.InvocationConfiguration.Output;
            var content = GameContent.Find(result.GetValue(contentOption));
            var folder = content.Folder;
            if (!Directory.Exists(folder))
            {
                result.InvocationConfiguration.Error.WriteLine($"Dashfire: --content: the folder \"{folder}\" does not exist.");
                return ExitCodes.Usage;
            }

            var errors = content.CreateLibrary().ValidateAll();
            foreach (var error in errors)
            {
                output.WriteLine(error);
            }

            var files = Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories).Count();
            output.WriteLine(errors.Count == 0
                ? $"Content is valid: {files} files in {folder}."
                : $"{errors.Count} fault(s) in the content of {folder}.");
            return errors.Count == 0 ? ExitCodes.Success : ExitCodes.Failure;
        });
        return command;
    }
}

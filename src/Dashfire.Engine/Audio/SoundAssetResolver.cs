using System.Diagnostics.CodeAnalysis;
using Dashfire.Engine.Content;

namespace Dashfire.Engine.Audio;

/// <summary>
/// Lets content files name the synthesised sounds as assets: "sounds/coin" (or plain "coin") is
/// the bank's "coin" clip, for any field of type <see cref="AudioClip"/>.
/// </summary>
public sealed class SoundAssetResolver(SoundBank bank) : IAssetResolver
{
    public const string Folder = "sounds/";

    public bool CanResolve(Type assetType) => assetType == typeof(AudioClip);

    public bool TryResolve(string path, Type assetType, [NotNullWhen(true)] out object? asset, [NotNullWhen(false)] out string? error)
    {
        var name = path.StartsWith(Folder, StringComparison.Ordinal) ? path[Folder.Length..] : path;
        if (bank.TryGet(name, out var clip))
        {
            asset = clip;
            error = null;
            return true;
        }

        asset = null;
        error = $"there is no sound \"{path}\"; the sounds are {string.Join(", ", bank.Names.Select(n => Folder + n))}";
        return false;
    }
}

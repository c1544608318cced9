using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Mathematics;

namespace Dashfire.Engine.Services.Consent;

/// <summary>
/// Draws the local consent form in the game window and runs the consent platform's completions once
/// per frame. The form covers the screen: "Consent" and "Do not consent" record the choice; the close
/// button dismisses it without one, so a user who must be asked is asked again.
/// </summary>
internal sealed class LocalConsentScreen : Component, IUpdatable
{
    public const int SortOrder = 950;

    private readonly LocalConsentPlatform _platform;
    private GameObject? _form;
    private Action<bool?>? _onAnswer;

    internal LocalConsentScreen(LocalConsentPlatform platform)
    {
        _platform = platform;
    }

    public void Update() => _platform.RunDue();

    /// <summary>Opens the form; <paramref name="onAnswer"/> gets true, false, or null when closed without a choice.</summary>
    public void Show(Action<bool?> onAnswer)
    {
        Close(null);
        _onAnswer = onAnswer;
        var root = OverlayUi.Canvas("Consent Form", SortOrder);
        OverlayUi.Backdrop(root.Transform, OverlayUi.Ink.WithAlpha(0.72f));
        var (panel, panelRect, _) = OverlayUi.Panel(root.Transform, "Panel", Color.White, 56f);
        panelRect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(1000f, 1240f));

        var (_, titleRect, _) = OverlayUi.Text(panel.Transform, "Title", "We value your privacy", 66f, OverlayUi.Ink);
        titleRect.Place(new Vector2(0.5f, 0f), new Vector2(-30f, 70f), new Vector2(760f, 100f));
        string[] lines =
        [
            "Dashfire asks for your consent to use your",
            "data to show you personalised advertisements",
            "and to measure how they perform.",
            "",
            "You can change your choice at any time",
            "in the settings.",
        ];
        for (var i = 0; i < lines.Length; i++)
        {
            var (_, lineRect, _) = OverlayUi.Text(panel.Transform, $"Line {i + 1}", lines[i], 40f, OverlayUi.Ink.WithAlpha(0.85f), bold: false);
            lineRect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 210f + (i * 62f)), new Vector2(920f, 60f));
        }

        var (_, consentRect, _, _) = OverlayUi.TextButton(panel.Transform, "Consent", "Consent", Color.FromHex("#2B8FD9"), Color.White, 56f, () => Close(true));
        consentRect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -260f), new Vector2(820f, 150f));
        var (_, declineRect, _, _) = OverlayUi.TextButton(panel.Transform, "Do Not Consent", "Do not consent", Color.FromHex("#E6ECF3"), OverlayUi.Ink, 52f, () => Close(false));
        declineRect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(820f, 150f));
        var (_, closeRect, _, _) = OverlayUi.TextButton(panel.Transform, "Close", "X", Color.FromHex("#E6ECF3"), OverlayUi.Ink, 52f, () => Close(null));
        closeRect.Place(new Vector2(1f, 0f), new Vector2(-30f, 30f), new Vector2(100f, 100f));
        _form = OverlayUi.Open(World, root);
    }

    private void Close(bool? answer)
    {
        if (_form is null)
        {
            return;
        }

        World.Destroy(_form);
        _form = null;
        var onAnswer = _onAnswer;
        _onAnswer = null;
        onAnswer?.Invoke(answer);
    }
}

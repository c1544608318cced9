using System.Diagnostics.CodeAnalysis;
using Dashfire.Engine.Core;
using Dashfire.Engine.Routines;
using Dashfire.Engine.UI;

namespace Dashfire.Game;

/// <summary>
/// The scene the app opens on: its loading bar fills over <see cref="loadingTime"/> (a timed fill, not a
/// load's progress), the consent sequence starts 1.5 s after it opens, and once the bar is full the
/// app-open advertisement is offered, and a second later "MainMenu" replaces the splash.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The names are the ones the splash scene sets.")]
[SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "Designer-set, as the splash scene names them.")]
public sealed class SplashScene : Component
{
    private const float ConsentDelay = 1.5f;
    private const float DelayAfterAppOpen = 1f;

    /// <summary>Seconds of game time the bar takes to fill.</summary>
    [DesignerField]
    public float loadingTime = 2f;

    /// <summary>The bar; its fill amount shows the progress.</summary>
    [DesignerField]
    public Image? progressBar;

    private string sceneToLoad = "";

    /// <summary>Starts the consent sequence: enables the <see cref="ConsentPopup"/> on this object.</summary>
    public void ActivateConsent()
    {
        var consent = GetComponent<ConsentPopup>();
        if (consent is null)
        {
            Log.Warning($"'{Transform.PathFromRoot}' has no {nameof(ConsentPopup)}; the consent sequence does not run.");
            return;
        }

        consent.Enabled = true;
    }

    protected override void OnEnable() => StartRoutine(ActivateConsentLater());

    protected override void Start()
    {
        sceneToLoad = "MainMenu";
        StartRoutine(Loading());
    }

    private IEnumerator<Wait> ActivateConsentLater()
    {
        yield return Wait.Seconds(ConsentDelay);
        ActivateConsent();
    }

    private IEnumerator<Wait> Loading()
    {
        var elapsed = 0f;
        while (elapsed < loadingTime)
        {
            elapsed += Time.DeltaTime;
            if (progressBar is not null)
            {
                // The last pass overshoots; the bar shows that as full.
                progressBar.FillAmount = elapsed / loadingTime;
            }

            yield return Wait.NextFrame;
        }

        AdsController.instance?.ShowAppOpenAd();
        yield return Wait.Seconds(DelayAfterAppOpen);
        Scenes.LoadScene(sceneToLoad);
    }
}

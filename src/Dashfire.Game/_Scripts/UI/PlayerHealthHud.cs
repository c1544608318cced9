using Dashfire.Engine.Core;
using Dashfire.Engine.UI;

namespace Dashfire.Game;

/// <summary>The player's health in the level's HUD: a bar and the number, following every change.</summary>
public sealed class PlayerHealthHud : Component
{
    [DesignerField]
    private Slider _slider = null!;

    [DesignerField]
    private Label _label = null!;

    private UnitStatsModule? _stats;

    protected override void Start()
    {
        _stats = Player.Instance?.PlayerStatsModule;
        if (_stats is null)
        {
            Log.Error($"{nameof(PlayerHealthHud)} on '{Transform.PathFromRoot}': the level has no player to show the health of.");
            return;
        }

        if (_slider is not null)
        {
            _slider.MaxValue = _stats.MaxHealth;
        }

        Show(_stats.CurrentHealth);
        _stats.OnHPChanged += Show;
    }

    protected override void OnDestroy()
    {
        if (_stats is not null)
        {
            _stats.OnHPChanged -= Show;
        }
    }

    private void Show(float health)
    {
        _slider?.SetValueWithoutNotify(health);
        if (_label is not null)
        {
            // A sliver of health left still reads as alive.
            _label.SetNumber((int)MathF.Ceiling(Math.Max(0f, health)));
        }
    }
}

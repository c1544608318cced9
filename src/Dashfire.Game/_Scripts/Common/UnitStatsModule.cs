using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// A unit's health. Every write of the current health is reported through <see cref="OnHPChanged"/>,
/// in between values included (a hit through zero reports the negative value, then 0). Health is
/// full at the start step; a hit that leaves it at or below zero calls the subclass's death handler,
/// once per such hit, since death does not latch.
/// </summary>
public abstract class UnitStatsModule : Component
{
    [DesignerField]
    private float _maxHealth = 100f;

    [DesignerField(NotEmpty = true)]
    private HealthBarBase _healthBar = null!;

    private Action<float>? _showOnBar;

    private float _currentHealth;

    private readonly Listeners<float> _onHPChanged = new();

    /// <summary>Raised with the new health on every write of it.</summary>
    public event Action<float>? OnHPChanged
    {
        add => _onHPChanged.Add(value);
        remove => _onHPChanged.Remove(value);
    }

    public float MaxHealth => _maxHealth;

    public float CurrentHealth
    {
        get => _currentHealth;
        private set
        {
            _currentHealth = value;
            _onHPChanged.Raise(value);
        }
    }

    protected HealthBarBase HealthBar => _healthBar;

    /// <summary>Lowers health; at or below zero it is set to 0 and the unit dies. Callers pass amounts of 0 or more.</summary>
    public virtual void TakeDamage(float damage)
    {
        CurrentHealth -= damage;
        if (CurrentHealth <= 0f)
        {
            CurrentHealth = 0f;
            OnDeadHandler();
        }
    }

    /// <summary>Raises health, never above the maximum. Callers pass amounts of 0 or more.</summary>
    public void Heal(float heal)
    {
        CurrentHealth += heal;
        if (CurrentHealth > MaxHealth)
        {
            CurrentHealth = MaxHealth;
        }
    }

    /// <summary>Called each time a hit leaves the unit at or below zero health.</summary>
    protected abstract void OnDeadHandler();

    // The bar's handler is made with the unit, not on the frame a wave comes in.
    protected override void Awake()
    {
        if (_healthBar is not null)
        {
            _showOnBar = _healthBar.OnHPChanged;
        }
    }

    protected override void Start()
    {
        // The bar listens only after the first fill, so it does not pop up when the level starts.
        CurrentHealth = MaxHealth;
        if (_healthBar is null)
        {
            return;
        }

        _healthBar.Initialize(CurrentHealth, MaxHealth);
        OnHPChanged += _showOnBar ??= _healthBar.OnHPChanged;
    }
}

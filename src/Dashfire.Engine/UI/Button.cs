using System.Reflection;
using Dashfire.Engine.Core;
using Dashfire.Engine.Mathematics;

namespace Dashfire.Engine.UI;

/// <summary>
/// A pressable element. While a pointer holds it, it sinks by <see cref="PressDepth"/> reference
/// units and darkens; a release over it is a click, which runs the code listeners of
/// <see cref="OnClick"/> and then the designer bindings. A button that is not interactable looks
/// faded and ignores the pointer (it still blocks what is beneath it).
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private static readonly Color PressedTint = new(0.82f, 0.82f, 0.82f);
    private static readonly Color DisabledTint = new(0.62f, 0.62f, 0.62f, 0.8f);

    [DesignerField]
    private bool _interactable = true;

    [DesignerField(Min = 0)]
    private float _pressDepth = 12f;

    [DesignerField]
    private List<ClickBinding> _bindings = [];

    private readonly List<Action> _boundActions = [];
    private UiRect? _rect;
    private UiGraphic? _graphic;
    private int _pressingPointer = -1;

    public ClickEvent OnClick { get; } = new();

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value)
            {
                Release();
            }

            RefreshLook();
        }
    }

    /// <summary>How far the button sinks while pressed, in reference units.</summary>
    public float PressDepth
    {
        get => _pressDepth;
        set => _pressDepth = Math.Max(0f, value);
    }

    public bool IsPressed => _pressingPointer >= 0;

    /// <summary>Designer click bindings, run after the code listeners.</summary>
    public List<ClickBinding> Bindings => _bindings;

    /// <summary>Clicks the button from code, as a pointer would (nothing happens when it is not interactable).</summary>
    public void Click()
    {
        if (!_interactable || !IsActiveAndEnabled)
        {
            return;
        }

        OnClick.Invoke();
        foreach (var action in _boundActions)
        {
            action();
        }
    }

    public void OnPointerDown(PointerEvent pointer)
    {
        if (!_interactable)
        {
            return;
        }

        _pressingPointer = pointer.PointerId;
        RefreshLook();
    }

    public void OnPointerUp(PointerEvent pointer)
    {
        if (pointer.PointerId == _pressingPointer)
        {
            Release();
        }
    }

    public void OnPointerClick(PointerEvent pointer) => Click();

    protected override void Awake()
    {
        _rect = GetComponent<UiRect>();
        _graphic = GetComponent<UiGraphic>();
        BindDesignerActions();
        RefreshLook();
    }

    protected override void OnDisable() => Release();

    private void Release()
    {
        _pressingPointer = -1;
        RefreshLook();
    }

    private void RefreshLook()
    {
        if (_rect is not null)
        {
            _rect.PressOffset = IsPressed ? _pressDepth : 0f;
        }

        if (_graphic is not null)
        {
            _graphic.Tint = !_interactable ? DisabledTint : IsPressed ? PressedTint : Color.White;
        }
    }

    private void BindDesignerActions()
    {
        _boundActions.Clear();
        foreach (var binding in _bindings)
        {
            if (binding.Target is null)
            {
                Log.Error($"Button '{Transform.PathFromRoot}': a click binding has no target.");
                continue;
            }

            var method = binding.Target.GetType().GetMethod(binding.Method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            if (method is null || method.ReturnType != typeof(void))
            {
                Log.Error($"Button '{Transform.PathFromRoot}': {binding.Target.GetType().Name} on '{binding.Target.GameObject.Name}' has no public method {binding.Method}() to call on click.");
                continue;
            }

            _boundActions.Add(method.CreateDelegate<Action>(binding.Target));
        }
    }
}

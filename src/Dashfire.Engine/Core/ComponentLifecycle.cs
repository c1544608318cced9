/*
 * Moves components through awake, enable, start, frame steps, disable and destroy, using flags
 * kept on each component to record which steps have run so that repeated calls do not repeat them.
 * Changes reported by GameObject and Component take effect at once, except that a first start is
 * queued until RunPendingStarts. Starting a component also enters it in the phase lists that
 * RunFixedUpdates and RunUpdates walk. Destroying one only marks it, and its entries stay in those
 * lists until RunPendingStarts next sweeps them. Component code is called under ComponentErrors,
 * which decides whether an exception is logged or let out.
 */
namespace Dashfire.Engine.Core;

/// <summary>
/// Calls components' steps in the order written down on <see cref="Component"/>: creation and
/// enable steps as objects go live or wake, the starts pending at the top of a frame, the phase
/// lists that physics and frame steps walk, and the disable and destroy steps as objects leave.
/// </summary>
internal sealed class ComponentLifecycle(ComponentErrors errors)
{
    // The steps' delegates are made with the type: a static lambda is made on its first run, which
    // for a destroy or a sweep of the phase lists is a frame of play.
    private static readonly Action<Component> StartStep = static c => c.RunStart();
    private static readonly Action<Component> AwakeStep = static c => c.RunAwake();
    private static readonly Action<Component> EnableStep = static c => c.RunOnEnable();
    private static readonly Action<Component> DisableStep = static c => c.RunOnDisable();
    private static readonly Action<Component> DestroyStep = static c => c.RunOnDestroy();
    private static readonly Predicate<PhaseEntry<IUpdatable>> IsGoneUpdatable = static entry => entry.Component.IsDestroyed;
    private static readonly Predicate<PhaseEntry<IFixedUpdatable>> IsGoneFixedUpdatable = static entry => entry.Component.IsDestroyed;

    // Sized for a level's live chunks and a fresh chunk's starts, so the frame after a spawn grows none of them.
    private readonly List<Component> _pendingStarts = new(1024);
    /// <summary>
    /// Scratch copy of the queue, used by RunPendingStarts; being a field, it keeps its capacity
    /// from frame to frame.
    /// </summary>
    private readonly List<Component> _startsInWalk = new(1024);
    private readonly List<PhaseEntry<IUpdatable>> _updatables = new(2048);
    private readonly List<PhaseEntry<IFixedUpdatable>> _fixedUpdatables = new(256);
    private bool _phaseListsDirty;

    // ---------------------------------------------------------------- each frame

    /// <summary>Starts every component enabled since the last frame; starts may create objects, and theirs wait for the next frame.</summary>
    public void RunPendingStarts()
    {
        // Sweeping here, before the frame's walks, keeps indexes steady while those walks run;
        // until then a destroyed entry is skipped because IsActiveAndEnabled is false for it.
        if (_phaseListsDirty)
        {
            _updatables.RemoveAll(IsGoneUpdatable);
            _fixedUpdatables.RemoveAll(IsGoneFixedUpdatable);
            _phaseListsDirty = false;
        }

        // The queue is copied and emptied first, because a Start that creates or enables
        // components adds to _pendingStarts, which would break a foreach over that same list.
        _startsInWalk.AddRange(_pendingStarts);
        _pendingStarts.Clear();
        foreach (var component in _startsInWalk)
        {
            component.IsStartPending = false;
            // A component disabled since it was queued is dropped here with IsStarted still false,
            // so its next enable queues it again.
            if (component.IsStarted || !component.IsActiveAndEnabled)
            {
                continue;
            }

            // Set before Start runs, so a Start that throws under LogAndContinue is not tried
            // again, and the component still gets its frame steps.
            component.IsStarted = true;
            if (component is IUpdatable updatable)
            {
                _updatables.Add(new PhaseEntry<IUpdatable>(component, updatable));
            }

            if (component is IFixedUpdatable fixedUpdatable)
            {
                _fixedUpdatables.Add(new PhaseEntry<IFixedUpdatable>(component, fixedUpdatable));
            }

            errors.Invoke(component, StartStep, "Start");
        }

        _startsInWalk.Clear();
    }

    /// <summary>
    /// Steps run in the order the components started. A disabled component keeps its entry, so it
    /// resumes at its old place when enabled again, without a second Start.
    /// </summary>
    public void RunFixedUpdates()
    {
        var count = _fixedUpdatables.Count;
        for (var i = 0; i < count; i++)
        {
            var entry = _fixedUpdatables[i];
            if (!entry.Component.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                entry.Step.FixedUpdate();
            }
            catch (Exception exception) when (errors.Handle(exception, entry.Component, "FixedUpdate"))
            {
            }
        }
    }

    public void RunUpdates()
    {
        var count = _updatables.Count;
        for (var i = 0; i < count; i++)
        {
            var entry = _updatables[i];
            if (!entry.Component.IsActiveAndEnabled)
            {
                continue;
            }

            // The try sits inside the loop so that, under LogAndContinue, one throwing Update does
            // not cost later components their frame. Under Rethrow the filter returns false and
            // the walk ends there.
            try
            {
                entry.Step.Update();
            }
            catch (Exception exception) when (errors.Handle(exception, entry.Component, "Update"))
            {
            }
        }
    }

    // ---------------------------------------------------------------- going live

    /// <summary>Wakes every component of an active tree, depth first.</summary>
    public void AwakeTree(GameObject node)
    {
        // An inactive node ends the descent, since everything below it is inactive too;
        // OnActiveInHierarchyChanged wakes those components if they become active later.
        if (!node.ActiveInHierarchy || node.IsDestroyed)
        {
            return;
        }

        AwakeComponents(node);
        for (var i = 0; i < node.Transform.ChildCount; i++)
        {
            AwakeTree(node.Transform.GetChild(i).GameObject);
        }
    }

    /// <summary>Enables every component of an active tree, depth first, and queues their starts.</summary>
    public void EnableTree(GameObject node)
    {
        // AwakeTree has to run first: a component that is not awake fails IsActiveAndEnabled, so
        // EnableComponent would pass over it.
        if (!node.ActiveInHierarchy || node.IsDestroyed)
        {
            return;
        }

        EnableComponents(node);
        for (var i = 0; i < node.Transform.ChildCount; i++)
        {
            EnableTree(node.Transform.GetChild(i).GameObject);
        }
    }

    /// <summary>
    /// On an active object, Awake and OnEnable both run before AddComponent returns. On an inactive
    /// one nothing runs until the object is activated.
    /// </summary>
    public void OnComponentAdded(Component component)
    {
        if (!component.GameObject.ActiveInHierarchy || component.GameObject.IsDestroyed)
        {
            return;
        }

        AwakeComponent(component);
        EnableComponent(component);
    }

    public void OnComponentEnabledChanged(Component component)
    {
        // Before Awake the Enabled flag is merely stored, and EnableComponent reads it once the
        // component is awake.
        if (!component.IsAwake || component.IsDestroyed)
        {
            return;
        }

        if (component.Enabled)
        {
            EnableComponent(component);
        }
        else
        {
            DisableComponent(component);
        }
    }

    /// <summary>
    /// Handles this node alone, as RefreshActiveInHierarchy calls it again for each descendant that
    /// changes. A tree switched on this way therefore runs a parent's Awake and OnEnable before its
    /// child's Awake.
    /// </summary>
    public void OnActiveInHierarchyChanged(GameObject node, bool active)
    {
        if (node.IsDestroyed)
        {
            return;
        }

        if (active)
        {
            AwakeComponents(node);
            EnableComponents(node);
            return;
        }

        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            DisableComponent(components[i]);
            // Deactivating the object ends its routines, whereas setting Enabled to false goes
            // through DisableComponent alone and does not stop them.
            components[i].StopAllRoutines();
        }
    }

    // ---------------------------------------------------------------- leaving

    /// <summary>Destroys a whole tree: every disable step of it runs before any destroy step.</summary>
    public void DestroyTree(GameObject root)
    {
        DisableTree(root);
        MarkAndDestroyComponents(root);
    }

    public void DestroyComponent(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        DisableComponent(component);
        component.StopAllRoutines();
        // A component whose object was never active had no Awake, so it gets no OnDestroy either.
        var wasAwake = component.IsAwake;
        // Set before OnDestroy, so a lookup made from that step no longer finds this component and
        // a nested destroy request returns early.
        component.IsDestroyed = true;
        _phaseListsDirty = true;
        if (wasAwake)
        {
            errors.Invoke(component, DestroyStep, "OnDestroy");
        }
    }

    private void AwakeComponents(GameObject node)
    {
        var components = node.Components;
        // Indexed with Count read each time, because an Awake may add components to this node; a
        // foreach would throw. One already woken by OnComponentAdded is skipped by the IsAwake
        // check.
        for (var i = 0; i < components.Count; i++)
        {
            AwakeComponent(components[i]);
        }
    }

    private void AwakeComponent(Component component)
    {
        if (component.IsAwake || component.IsDestroyed)
        {
            return;
        }

        component.IsAwake = true;
        errors.Invoke(component, AwakeStep, "Awake");
    }

    private void EnableComponents(GameObject node)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            EnableComponent(components[i]);
        }
    }

    private void EnableComponent(Component component)
    {
        if (!component.IsActiveAndEnabled || component.IsEnableCalled)
        {
            return;
        }

        // Set before the call so that an OnEnable which sets Enabled to false still gets its
        // OnDisable. That component is queued below all the same, and RunPendingStarts drops it if
        // it is still disabled.
        component.IsEnableCalled = true;
        errors.Invoke(component, EnableStep, "OnEnable");
        if (!component.IsStarted && !component.IsStartPending)
        {
            component.IsStartPending = true;
            _pendingStarts.Add(component);
        }
    }

    private void DisableComponent(Component component)
    {
        // Tests IsEnableCalled rather than IsActiveAndEnabled, which is already false when a
        // disable or deactivation arrives here. This pairs each OnDisable with an earlier
        // OnEnable.
        if (!component.IsEnableCalled)
        {
            return;
        }

        component.IsEnableCalled = false;
        errors.Invoke(component, DisableStep, "OnDisable");
    }

    private void DisableTree(GameObject node)
    {
        if (node.IsDestroyed)
        {
            return;
        }

        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            DisableComponent(components[i]);
        }

        for (var i = 0; i < node.Transform.ChildCount; i++)
        {
            DisableTree(node.Transform.GetChild(i).GameObject);
        }
    }

    private void MarkAndDestroyComponents(GameObject node)
    {
        if (node.IsDestroyed)
        {
            return;
        }

        // Marked before its components are destroyed, so a component added by an OnDestroy step is
        // not woken. Children are marked after this node's components have finished.
        node.IsDestroyed = true;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            DestroyComponent(components[i]);
        }

        for (var i = 0; i < node.Transform.ChildCount; i++)
        {
            MarkAndDestroyComponents(node.Transform.GetChild(i).GameObject);
        }
    }

    /// <summary>
    /// Holds the same object twice: as Component for the state checks and error reports, and as its
    /// step interface so the walks need no cast.
    /// </summary>
    private readonly record struct PhaseEntry<T>(Component Component, T Step);
}

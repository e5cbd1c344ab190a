using Kestrane.Engine.Core;
using Kestrane.Engine.UI.Input;

namespace Kestrane.Engine.UI.Events;

/// <summary>The object that takes the keyboard; the old and the new one hear each change.</summary>
internal sealed class Selection
{
    public SceneObject? Current { get; private set; }

    /// <summary>Selects <paramref name="target"/> (null: nothing); nothing is heard when it is already selected.</summary>
    public void Set(SceneObject? target)
    {
        if (ReferenceEquals(target, Current))
        {
            return;
        }

        // The old one hears it even when it is hidden by now (its page closed under it): otherwise it would still
        // take itself for selected, and show so, when it is shown again.
        if (Current is { IsDestroyed: false } old)
        {
            IReadOnlyList<Component> components = old.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is ISelectHandler handler && !components[i].IsDestroyed)
                {
                    handler.OnDeselect();
                    break;
                }
            }
        }

        Current = target;
        if (target is not null)
        {
            EventSystem.FindHandler<ISelectHandler>(target, up: false)?.OnSelect();
        }
    }
}

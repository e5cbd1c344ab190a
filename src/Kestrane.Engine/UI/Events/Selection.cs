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

        if (Current is not null)
        {
            EventSystem.FindHandler<ISelectHandler>(Current, up: false)?.OnDeselect();
        }

        Current = target;
        if (target is not null)
        {
            EventSystem.FindHandler<ISelectHandler>(target, up: false)?.OnSelect();
        }
    }
}

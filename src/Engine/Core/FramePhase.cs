namespace Engine;

/// <summary>Points in the frame where engine services hook in (see <see cref="Runtime"/> for the whole order).</summary>
public enum FramePhase
{
    /// <summary>First, right after the clocks advance (input sampling).</summary>
    EarlyUpdate,
    /// <summary>After the Start calls, before Update (per-frame tasks such as web requests and loads).</summary>
    PreUpdate,
    /// <summary>After the routines and delayed calls, before LateUpdate.</summary>
    PreLateUpdate,
    /// <summary>After LateUpdate: the cameras render.</summary>
    Render,
    /// <summary>After rendering: the UI rebuilds and draws.</summary>
    UI,
    /// <summary>Last, after destruction and scene loads, before the frame number advances.</summary>
    EndOfFrame,
}

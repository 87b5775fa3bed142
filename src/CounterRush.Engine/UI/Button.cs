using System.Numerics;

namespace CounterRush.Engine;

/// <summary>A button: presses on its node's hit area (added when missing) run the click actions in order.
/// A non-interactable button swallows presses and runs nothing. A cloned button gets a copy of the list:
/// actions bound to components of the cloned subtree are rebound to their copies, other actions are shared.</summary>
public sealed class Button : Component, IPointerDownHandler
{
    /// <summary>While false, presses are swallowed and nothing runs.</summary>
    public bool Interactable = true;
    /// <summary>The click actions, run in this order.</summary>
    public List<Action> OnClick = [];
    /// <summary>Adds a click action at the end.</summary>
    public void AddListener(Action action) => OnClick.Add(action);
    /// <summary>Removes the first occurrence of a click action.</summary>
    public void RemoveListener(Action action) => OnClick.Remove(action);

    /// <summary>Gives the node a hit area when it has none, so presses reach the button.</summary>
    protected internal override void Awake()
    {
        if (Node.GetComponent<HitArea>() == null) Node.AddComponent<HitArea>();
    }

    /// <summary>Runs the click actions in order (the ones present when the click began).</summary>
    public void Click()
    {
        var count = OnClick.Count;
        for (var i = 0; i < count && i < OnClick.Count; i++) OnClick[i]();
    }

    /// <summary>A press on the hit area clicks an interactable, enabled button.</summary>
    public void OnPointerDown(Vector2 canvasPoint)
    {
        if (Interactable && IsActiveAndEnabled) Click();
    }
}

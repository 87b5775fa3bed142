using System.Numerics;

namespace CounterRush.Engine;

/// <summary>A button: presses on its node's hit area (added when missing) run the click actions in order.
/// A non-interactable button swallows presses and runs nothing. A cloned button gets a copy of the list:
/// actions bound to components of the cloned subtree are rebound to their copies, other actions are shared.</summary>
public sealed class Button : Component, IPointerDownHandler
{
    public bool Interactable = true;
    public List<Action> OnClick = [];
    public void AddListener(Action action) => OnClick.Add(action);
    public void RemoveListener(Action action) => OnClick.Remove(action);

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

    public void OnPointerDown(Vector2 canvasPoint)
    {
        if (Interactable && IsActiveAndEnabled) Click();
    }
}

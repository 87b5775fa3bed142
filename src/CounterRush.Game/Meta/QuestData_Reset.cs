using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Game.Meta;

/// <summary>Home scene button: back to the start scene. Progress is left as it is.</summary>
public sealed class QuestData_Reset : Component
{
    public void Cmd_ButtonDown() => SceneChange.TryLoad(SceneIndex.Start);
}

using SnakeArena.Engine;

namespace SnakeArena.Game.Shell;

/// <summary>Reports a screen state number to the host SDK when its button is pressed; the number is set where the button is bound.</summary>
public sealed class ButtonClick : Component
{
    public void OnClick(int Num)
    {
        var bridge = Constant.instance;
        if (bridge == null)
        {
            Log.Error($"ButtonClick on '{Name}': no host SDK bridge in the scene.");
            return;
        }
        bridge.changeState(Num);
    }
}

using System.Collections;
using SnakeArena.Engine;
using SnakeArena.Game.Presentation;

namespace SnakeArena.Game.Shell;

/// <summary>Animates a loading caption: "正在进入场景." with one, two, three dots, round and round (in English, "Entering the arena").</summary>
public sealed class LoadingAnimation : Component
{
    public const string CaptionKey = "Loading";

    public Text? loadingText;
    public float animationSpeed = 0.15f;

    protected override void Start() => StartTask(Cycle());

    private IEnumerator Cycle()
    {
        while (true)
        {
            for (int dots = 1; dots <= 3; dots++)
            {
                if (loadingText != null) loadingText.Content = LocalizationManager.GetInstance.Show(CaptionKey) + new string('.', dots);
                yield return new WaitForSeconds(animationSpeed);
            }
        }
    }
}

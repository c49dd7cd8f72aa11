using Tarvo.Engine;

namespace Tarvo.Game.Levels;

/// <summary>On a level root built without its content: builds it the first time the root is switched on.</summary>
public sealed class DeferredLevelContent : Behaviour
{
    public LevelBuilder.SceneLinks links = new();

    public bool built { get; private set; }

    public override void Awake()
    {
        if (built || GetComponent<LevelInfo>()?.file is not { } file) return;
        built = true;
        LevelBuilder.Content(gameObject, file, links);
    }
}

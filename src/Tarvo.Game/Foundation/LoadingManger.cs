using Tarvo.Engine;

namespace Tarvo.Game.Foundation;

/// <summary>
/// Holds the loading screen's texts, phrases and pictures; the menu's and the levels' loading
/// panels fill them in. It only registers itself when it starts.
/// </summary>
public sealed class LoadingManger : Behaviour
{
    public static LoadingManger? instance;

    /// <summary>Which loading phrase comes next, across scene loads.</summary>
    public static int phraseInd;

    static LoadingManger() => StaticState.Register(nameof(LoadingManger), () =>
    {
        instance = null;
        phraseInd = 0;
    });

    public Text? ruleText;
    public GameObject?[] ruleObjecttoDisable = Array.Empty<GameObject?>();
    public string[] offroadLoadingPhrase = Array.Empty<string>();
    public string[] trainingLoadingPhraseArray = Array.Empty<string>();
    public Text? trainingLoadingPhrase;
    public Text? loadingPhraseText;
    public Image? ruleImage;
    public Sprite?[] ruleSprites = Array.Empty<Sprite?>();

    public override void Start() => instance = this;
}

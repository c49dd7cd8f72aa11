using Tarvo.Engine;

namespace Tarvo.Game.Content;

/// <summary>On an offer button: a press records it as the offers' last pressed button.</summary>
public sealed class GetClickedBtn : Behaviour
{
    public override void Start() => Guard.Run(() =>
    {
        if (GetComponent<Button>() is { } button) button.onClick.AddListener(GetBtn);
    }, nameof(GetClickedBtn));

    public void GetBtn()
    {
        try
        {
            GamePlayRewards.instance!.clickedBtn = GetComponent<Button>();
        }
        catch (Exception)
        {
            // No offers in this scene: nothing to record.
        }
    }
}

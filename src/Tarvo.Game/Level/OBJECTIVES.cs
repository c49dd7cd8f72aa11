namespace Tarvo.Game.Level;

/// <summary>What a daily mission asks of the player; the mission scene's weather component passes it to the level manager.</summary>
public enum OBJECTIVES
{
    withInTime = 0,
    withOutHit = 1,
    collectBoxes = 2,
    pickSantaAndCollectBoxes = 3,
    timeAndBoxes = 4,
    timeAndNoHits = 5,
}

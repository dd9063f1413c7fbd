namespace LittleFixes.Game;

/// <summary>The three scenes, equal to their build indices.</summary>
public enum NameScene
{
    Loading = 0,
    Gameplay = 1,
    MenuLevel = 2,
}

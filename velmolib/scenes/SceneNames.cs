/*
 * Holds scene names that must match registered ones, or SceneManager logs an error and drops the
 * load.
 */
namespace VelmoLib;

/// <summary>The names of the app's scenes.</summary>
public static class SceneNames
{
    public const string Menu = "MainMenuScene";
    public const string Map = "MapScene";
    /// <summary>
    /// Requesting this scene through SceneManager also sets playedAtLeastOneLevel.
    /// </summary>
    public const string Game = "GameScene";
    public const string Bonus = "BonusScene";
    public const string Shop = "ShopScene";
    public const string Social = "SocialStatusScene";
}

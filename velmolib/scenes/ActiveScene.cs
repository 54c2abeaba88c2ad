namespace VelmoLib;

/// <summary>A scene that was asked for, with the transition it is shown behind.</summary>
public readonly record struct ActiveScene(string sceneName, ISceneTransition? transition);

namespace TapGame.Platform.Contracts;

/// <summary>A service that holds work for the scene that asked: it hears when that scene goes, before the next is built.</summary>
public interface ISceneService
{
    void SceneChanged();
}

using System.Collections;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>Loads the scene named in <see cref="scenename"/> one second after it is first activated.</summary>
public sealed class NextSceneLoader : Behaviour
{
    public string scenename = "";

    protected override void Start() => StartCoroutine(loadNext());

    private IEnumerator loadNext()
    {
        yield return new WaitForSeconds(1f);
        World.Scenes.LoadScene(scenename);
    }
}

using System.Globalization;
using Tilewright.Engine;

namespace Tilewright.Game.Core;

/// <summary>
/// The loader of the loading scene: opens the level scene stored under "Level", or scene 1 on the
/// first launch. The level is built over several frames in both cases, so the bar shows the real
/// progress of the build (a chunk of the level a frame); while that lags it creeps on its own at a
/// tenth a second up to <c>maxBar</c>. It never moves back, and it shows full on at least one drawn
/// frame before the level's first.
/// </summary>
public sealed class LoadScene : Component
{
    public const float MAX_BAR = 0.5f;
    public const float CREEP_SECONDS = 10f;

    /// <summary>A load reports 0.9 when its scene is built and only activation is left.</summary>
    public const float BUILT_PROGRESS = 0.9f;

    public Image? bar;

    /// <summary>Scenes of the game's chain, the loading scene included; 0 counts the whole build list.</summary>
    public int sceneCount;

    private readonly float maxBar = MAX_BAR;
    private int sceneIndex = -1;
    private SceneLoad? operation;

    /// <summary>The scene being loaded; -1 before <see cref="StartLoad"/>.</summary>
    internal int SceneIndex => sceneIndex;

    /// <summary>Opens the stored level scene; a second call while a load runs changes nothing.</summary>
    public void StartLoad()
    {
        if (sceneIndex >= 0)
        {
            return;
        }
        var prefs = World.Prefs;
        if (!prefs.HasKey(CoreKeys.LEVEL))
        {
            // The first launch loads the scene after this one, through the bar like any other.
            sceneIndex = World.Scenes.ActiveSceneIndex + 1;
            StartRoutine(LoadAsync());
            return;
        }
        int stored = prefs.GetInt(CoreKeys.LEVEL, NextLevelManager.FIRST_LEVEL_SCENE);
        int count = NextLevelManager.ChainLength(sceneCount, World.Scenes);
        sceneIndex = stored;
        if (stored < NextLevelManager.FIRST_LEVEL_SCENE || stored >= count)
        {
            // A later build with fewer levels, or a hand-edited value: scene 0 would load this scene
            // again and an index past the build would fail, so the chain starts over at its first level.
            World.Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"Stored level scene {stored} is not a level of this build (levels are scenes {NextLevelManager.FIRST_LEVEL_SCENE} to {count - 1}); resuming at scene {NextLevelManager.FIRST_LEVEL_SCENE}"));
            sceneIndex = NextLevelManager.FIRST_LEVEL_SCENE;
        }
        StartRoutine(LoadAsync());
    }

    /// <summary>The bar's fill for a load at <paramref name="progress"/> (0..0.9 while building) when it shows <paramref name="fill"/>: the further of the two.</summary>
    internal static float FillFor(float fill, float progress)
    {
        float p = Math.Clamp(progress / BUILT_PROGRESS, 0f, 1f);
        return Math.Max(fill, p);
    }

    protected override void Update()
    {
        if (bar is not null && bar.fillAmount < maxBar)
        {
            bar.fillAmount = Math.Min(maxBar, bar.fillAmount + Time.DeltaTime / CREEP_SECONDS);
        }
    }

    private IEnumerator<Wait> LoadAsync()
    {
        operation = World.Scenes.LoadSceneAsync(sceneIndex);
        // The level waits once built until the bar is full: this frame draws it so, then the
        // frame's load point lets the level in (drawing comes before the load point).
        operation.AllowActivation = bar is null;
        while (!operation.IsDone)
        {
            if (bar is not null)
            {
                bar.fillAmount = FillFor(bar.fillAmount, operation.Progress);
            }
            if (operation.Progress >= BUILT_PROGRESS)
            {
                operation.AllowActivation = true;
            }
            yield return Wait.Frame;
        }
    }
}

/*
 * Checks the full sandbox scene by running it in a real world, frame by frame, with no fakes
 * between the test and the engine. Load builds a seeded world, registers the scene as index 0 and
 * steps once; each test then finds its objects by tag, name or type, feeds input or calls the HUD,
 * and steps at 60 frames a second. The failure list it returns keeps filling while the test runs,
 * so each test checks it last.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Sandbox;

namespace Tilewright.Game.Tests.Sandbox;

public class SandboxSceneTests
{
    private static (World World, List<string> Failures) Load()
    {
        var world = new World(new WorldOptions { Seed = 3 });
        var failures = new List<string>();
        // Subscribed before the scene is loaded, so a hook that throws during start-up is recorded
        // as well.
        world.HookFailed += (c, hook, e) => failures.Add($"{c.GetType().Name}.{hook}: {e}");
        world.Scenes.Add(new SandboxScene());
        world.Scenes.LoadScene(0);
        world.Step(1f / 60f);
        return (world, failures);
    }

    [Fact]
    public void Builds_TheFullSizeScene()
    {
        var (world, failures) = Load();
        var pieces = new List<GameObject>();
        world.FindAllWithTag(SandboxScene.PieceTag, pieces);
        Assert.Equal(5000, pieces.Count);
        Assert.Equal(SandboxScene.FloaterCount, world.Find("Floaters")!.Transform.ChildCount);
        Assert.NotNull(world.FindObjectOfType<Joystick>());
        Assert.Empty(failures);
    }

    [Fact]
    public void DrivingTheJoystick_ScrapesPieces_AndTheHudFollows()
    {
        var (world, failures) = Load();
        var player = world.FindWithTag("Player")!;
        var start = player.Transform.Position;
        var hud = world.FindObjectOfType<SandboxHud>()!;
        // 180 frames are three seconds, so passing the 10 unit mark takes an average of more than
        // 3.3 units a second.
        for (int i = 0; i < 180; i++)
        {
            world.Input.BeginFrame();
            world.Input.MoveAxis = new Vector2(0f, 1f);
            world.Step(1f / 60f);
        }
        var scraper = world.FindObjectOfType<SandboxScraper>()!;
        Assert.True(player.Transform.Position.Z > start.Z + 10f, $"player moved to {player.Transform.Position}");
        Assert.True(scraper.Touched > 20, $"touched {scraper.Touched}");
        Assert.Equal($"Scraped {scraper.Touched} / 5000", hud.label!.text);
        Assert.Equal(scraper.Touched / 5000f, hud.bar!.fillAmount, 4);
        Assert.Empty(failures);
    }

    [Fact]
    public void Walls_KeepThePlayerInside()
    {
        var (world, failures) = Load();
        var player = world.FindWithTag("Player")!;
        for (int i = 0; i < 600; i++)
        {
            // The axis is set anew after BeginFrame on every frame, as a held stick would be.
            world.Input.BeginFrame();
            world.Input.MoveAxis = new Vector2(-1f, -1f);
            world.Step(1f / 60f);
        }
        var p = player.Transform.Position;
        // HalfExtent is a flat vector: its Y bounds the world's Z.
        var half = SandboxScene.HalfExtent;
        Assert.InRange(p.X, -half.X, half.X);
        Assert.InRange(p.Z, -half.Y, half.Y);
        Assert.Empty(failures);
    }

    [Fact]
    public void WaveButton_PlaysItsSequenceToTheEnd()
    {
        var (world, failures) = Load();
        var hud = world.FindObjectOfType<SandboxHud>()!;
        var start = hud.badge!.AnchoredPosition;
        hud.PlaySequence();
        // Half a second in, the badge must be away from its start; after a full second it must be
        // back and the sequence counted once.
        for (int i = 0; i < 30; i++)
        {
            world.Step(1f / 60f);
        }
        Assert.NotEqual(start, hud.badge.AnchoredPosition);
        for (int i = 0; i < 30; i++)
        {
            world.Step(1f / 60f);
        }
        Assert.Equal(1, hud.SequencesPlayed);
        Assert.Equal(start, hud.badge.AnchoredPosition);
        Assert.Empty(failures);
    }
}

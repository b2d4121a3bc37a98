/*
 * Plays a level with the largest allowed number of stages through to its end and checks the row of
 * stage markers on the way. A wrapping content source swaps in the large level, and the loaded
 * content goes into a fight scene stepped without a window. Each stage is cleared by removing its
 * enemies and stepping until the level moves on, so the final marker checks depend on the whole
 * run.
 */
using Edgewise.Engine.Content;
using Edgewise.Game.Content;
using Edgewise.Game.Level;
using Edgewise.Game.Tests.Fight;
using Edgewise.Game.Tests.Level;

namespace Edgewise.Game.Tests.Ui;

/// <summary>The stage markers against the longest level the checks let through: one marker for each stage, never one short.</summary>
public sealed class StageMarkerTests
{
    /// <summary>The shipped content, with the first level replaced by the largest one validation accepts.</summary>
    private sealed class LargestFirstLevel(IContentSource shipped) : IContentSource
    {
        public IReadOnlyList<string> List(string folder, string extension) => shipped.List(folder, extension);

        /// <summary>
        /// Only this exact path is swapped, so the listing and other reads still follow the shipped
        /// content.
        /// </summary>
        public string ReadText(string path) => path == "levels/level01.json" ? ContentLimitTests.Fixture("largest-level.json") : shipped.ReadText(path);
    }

    [Fact]
    public void A_level_with_a_marker_for_every_stage_clears_to_its_last_stage_with_every_marker_reached()
    {
        var content = GameContent.Load(new LargestFirstLevel(ContentFolder.FindDefault()));
        Assert.Equal(LevelFile.MaxStages, content.Levels[0].Stages.Count);
        // Ties the two limits together: raising one without the other fails here.
        Assert.Equal(LevelFile.MaxStages, GameUiBuilder.MarkerCount);
        using var scene = new FightScene(content: content);
        scene.StepSeconds(0.6f);
        var level = scene.Game.currLevelScript;
        var markers = scene.Game.uiCanvas.StageRoot.Transform;
        Assert.Equal(LevelFile.MaxStages, Enumerable.Range(0, markers.ChildCount).Count(i => markers.GetChild(i).GameObject.ActiveSelf));
        for (var stage = 0; stage < LevelFile.MaxStages; stage++)
        {
            var enemies = level.stageList[level.stageIndex].Transform.Find("EnemyRoot")!;
            while (enemies.ChildCount > 0)
            {
                var child = enemies.GetChild(0);
                // Detaching lowers ChildCount at once, so the loop ends whenever Destroy takes
                // effect.
                child.SetParent(null);
                child.GameObject.Destroy();
            }
            Assert.True(scene.Headless.StepUntil(() => level.stageIndex == stage + 1, 900), $"stage {stage} clears");
            // The last stage has no next one to walk to, so this wait is skipped.
            if (stage + 1 < LevelFile.MaxStages) Assert.True(scene.Headless.StepUntil(() => scene.Game.canPlay, 900), $"the hero reaches stage {stage + 1}");
        }
        Assert.True(scene.Game.gamePass);
        Assert.All(Enumerable.Range(0, LevelFile.MaxStages), i => Assert.True(markers.GetChild(i).GetChild(0).GameObject.ActiveSelf, $"marker {i} reached"));
        scene.Game.uiCanvas.ShowFailPanel();
        scene.Step();
    }
}

/*
 * Drives the developer popup in a booted game through two clicks on its Segments button, first
 * with no archive on the server and then with a valid one. The test notes the sizes of the
 * catalogue, block types and track lines beforehand and compares them after the downloads. Both
 * steps run in one boot and in this order, since the second replaces the catalogue that the first
 * must leave alone.
 */
using Rolvex.Dialogs;
using Rolvex.Tests.Support;
using Rolvex.Engine;
using Rolvex.Menu;
using Rolvex.Tests.Startup;
using Xunit;

namespace Rolvex.Tests.Tracks;

/// <summary>The developer popup's download of the segment archive from the local game server's storage bucket.</summary>
public class SegmentDownloadTests
{
    [ExpectsLoggedError("404 Not Found", "a missing archive is one of the cases")]
    [Fact]
    public void The_downloaded_archive_replaces_only_the_segments_and_a_missing_one_keeps_the_shipped_catalogue()
    {
        using var game = new GameFixture(boot: true);
        try
        {
            game.FramesUntil(() => RolvexMenu.instance != null, 1800);
            var levels = LevelsManager.instance;
            int shipped = levels.segmentsSourceDTOs.Count, types = LevelsManager.blockTypeDtos.Count, lines = levels.tracks_signatures.Length;
            PopupDebug.show();
            var popup = Popups.Get<PopupDebug>();
            game.FramesUntil(() => popup.IsVisible() && !popup.animating, 600);
            // The button is known by its parent's name, and Single fails if the popup holds none
            // or several.
            var button = popup.GameObject.GetComponentsInChildren<UIOptionButton>().Single(b => b.Transform.Parent.GameObject.Name == "Segments");

            // the server's data folder has no archive yet: 404, the shipped catalogue stays
            button.ExecuteClick();
            game.FramesUntil(() => !popup.signatureStatus.Text.StartsWith("loading", StringComparison.Ordinal), 600);
            Assert.StartsWith("<color=#AA2222>Segments not downloaded</color>", popup.signatureStatus.Text);
            Assert.Equal(shipped, levels.segmentsSourceDTOs.Count);

            string json = SegmentArchiveTests.Json("12");
            // The file goes into the data folder the server reads from, so the same click now
            // finds it.
            using (var zip = SegmentArchiveTests.Zip(SegmentArchiveTests.Archive("1.3", ("segments/" + SegmentArchiveTests.ValidName("12", json), json))))
                File.WriteAllBytes(Path.Combine(game.DataDir, LevelsManager.SEGMENTS_ARCHIVE), zip.ToArray());
            button.ExecuteClick();
            // The earlier failure text does not start with "loading" either, so this wait relies
            // on the click having set the loading text before the first check.
            game.FramesUntil(() => !popup.signatureStatus.Text.StartsWith("loading", StringComparison.Ordinal), 600);
            Assert.Equal(new[] { "12" }, levels.segmentsSourceDTOsList.Select(s => s.id));
            Assert.EndsWith("segments: 1", popup.signatureStatus.Text);
            Assert.Equal((types, lines), (LevelsManager.blockTypeDtos.Count, levels.tracks_signatures.Length));
        }
        finally { global::Rolvex.Online.GameServerAddress.StopEmbedded(); }
    }
}

using Rolvex.Core;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Menu;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Race;

/// <summary>
/// The finish-line board: the HUD's rows filled as marbles cross the finish line, the last row kept for the player,
/// and the eliminated marbles listed in grey with a skull, newest first.
/// </summary>
public class FinishLineManager
{
    public PlayerFinishLineRow[] rows = Array.Empty<PlayerFinishLineRow>();
    public PlayerFinishLineRow localPlayerRow;
    public int index;
    public int position;
    public bool localplayerFound;
    public static readonly ColorF green = ColorF.From(new Color32(0x5A, 0xFF, 0x00, 0xFF)), red = ColorF.From(new Color32(0x80, 0x80, 0x80, 0xFF)), white = ColorF.White;
    public List<byte> removedBalls = new();
    readonly List<byte> finished = new();

    /// <summary>Mesh ids of the marbles that finished since the last reset, in order, whether or not they got a row.</summary>
    public IReadOnlyList<byte> finishOrder => finished;

    public void reset()
    {
        foreach (var row in rows) row?.GameObject.SetActive(false);
        index = position = 0;
        localplayerFound = false;
        localPlayerRow = null;
        finished.Clear();
    }

    /// <summary>A marble has finished: the next row (the last one only for the player), its sound and its time.</summary>
    public void showNext(bool isLocalPlayer, Ball b, string country_flag, string playerName, byte meshID, Track.LevelType type)
    {
        position++;
        finished.Add(meshID);
        int n = rows.Length;
        PlayerFinishLineRow row;
        if (index < n - 1)
        {
            row = rows[index];
            Tint(row, isLocalPlayer ? green : white);
            index++;
            if (isLocalPlayer) localplayerFound = true;
        }
        else if (index == n - 1 && isLocalPlayer && !localplayerFound)
        {
            row = rows[index];
            Tint(row, red);
            localplayerFound = true;
        }
        else return;

        if (isLocalPlayer) localPlayerRow = row;
        Fill(row, playerName, meshID, timer: true);
        PlayArrival(isLocalPlayer, b, type);
        GameUtils.refreshTime(row.seconds, row.centiSeconds, b?.raceFinishTime ?? 0f);
    }

    /// <summary>An eliminated marble in the next free row, in grey with a skull; silent.</summary>
    public void showEliminatedNext(string playerName, byte meshID)
    {
        position++;
        if (index > rows.Length - 1) return;
        var row = rows[index];
        Tint(row, red);
        index++;
        Fill(row, playerName, meshID, timer: false);
    }

    public void addToRemoved(byte meshID) => removedBalls.Add(meshID);

    public void deleteFromRemoved(byte meshID)
    {
        int at = removedBalls.LastIndexOf(meshID);
        if (at >= 0) removedBalls.RemoveAt(at);
    }

    public void resetRemovedList() => removedBalls.Clear();

    /// <summary>Lists the eliminated marbles, newest first, under the names the level shows for them.</summary>
    public void showEliminatedList()
    {
        var type = RaceState.instance?.current_level?.type;
        byte player = User.ReadBallPlayer();
        bool offline = GameData.instance?.offlineModeActive == true;
        for (int i = removedBalls.Count - 1; i >= 0; i--)
        {
            byte id = removedBalls[i];
            string name = id < Names.Opponents.Count ? Names.Opponents[id] : "";
            if (type == Track.LevelType.TUTORIAL || offline) name = Names.CPUNames.GetValueOrDefault(id, "ELIMINATED");
            if (type == Track.LevelType.MASSIVE) name = Names.MassiveNames.GetValueOrDefault(id, "ELIMINATED");
            // the player is shown by the nickname on every board, as at the finish line
            if (id == player) name = User.ReadPlayerNickname();
            showEliminatedNext(name, id);
        }
    }

    static void Tint(PlayerFinishLineRow row, ColorF colour)
    {
        if (row.tint != null) row.tint.Color = new ColorF(colour.R, colour.G, colour.B, row.tint.Color.A);
    }

    void Fill(PlayerFinishLineRow row, string playerName, byte meshID, bool timer)
    {
        row.Transform.Parent?.GameObject.SetActive(true);
        row.GameObject.SetActive(true);
        row.star?.GameObject.SetActive(timer && position == 1);
        row.GetComponent<Animator>()?.Play(PlayerFinishLineRow.FINISH_ROW, 0, 0f);
        if (row.position != null) row.position.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "#{0}", position);
        if (row.playerName != null) row.playerName.Text = playerName;
        row.setMarbleIcon(meshID);
        row.showTimer(timer);
    }

    void PlayArrival(bool isLocalPlayer, Ball b, Track.LevelType type)
    {
        var sounds = SoundManagerX.instance;
        float param = Math.Clamp(index - 1, 0, 12);
        if (type != Track.LevelType.MASSIVE)
        {
            if (sounds == null) return;
            if (b != null) sounds.setPreSource(b.getAudioSource());
            sounds.play(SoundClipId.ARRIVE, param);
            sounds.vibrate();
            return;
        }
        if (!isLocalPlayer) return;
        if (position == 1) SoundManagerX.playUISound(SoundClipId.CROWD, 1f);
        else SoundManagerX.playUISound(SoundClipId.HAPPY_CLICK, param);
        sounds?.vibrate();
    }
}

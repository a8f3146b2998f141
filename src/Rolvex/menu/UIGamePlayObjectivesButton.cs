/*
 * Keeps the race's three objective stars up to date and runs a short blink when one is completed.
 * RefreshAllStars repaints them from the live and saved objectives, while
 * showObjectiveNotification only arms a countdown that Update plays out. The counter is the shared
 * state: above zero a blink is running, at zero Update does nothing.
 */
using System.Globalization;
using Rolvex.Economy;
using Rolvex.Engine;
using SoundClipId = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Menu;

/// <summary>
/// The race screen's objectives button: three stars lit for the level's objectives done, and a star that blinks
/// with the objective's description when one is completed during the race.
/// </summary>
public sealed class UIGamePlayObjectivesButton : Component
{
    const int BLINK_STEPS = 10;
    const float STEP = 0.1f;
    public const string IDLE = "IDLE", OUT = "OUT";

    public Image[] stars = Array.Empty<Image>();
    public Sprite startOn, startOff;
    public Animator anim;
    public Label description;
    public UIOptionButton button;
    public int counter;
    public float timer;
    public int currentindex;
    public int MAX;

    public void RefreshAllStars()
    {
        if (anim != null)
        {
            anim.SetBool("state", false);
            if (anim.Enabled) anim.Play(IDLE, 0, 0f);
        }
        int level = Progression.ActiveLevel;
        if (level <= 0) return;
        var objectives = Objectives.GetObjectivesForLevel(level);
        var saved = Objectives.ReadCompletedObjectives(level);
        // An objective counts as done if completed in this run or saved earlier, but a saved index
        // lights a star only when the active list holds that objective for this level.
        var done = (Objectives.GetActiveLevelObjectives() ?? new List<LevelObjective>())
            .Where(o => o.level == level && (o.IsCompleted || saved.Contains(o.index)))
            .Select(o => o.index).ToHashSet();
        if (objectives.Count != 3)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, " Level {0} doesn't have 3 objectives", level));
            return;
        }
        // Objective indices start at 1, so stars[0] shows objective 1.
        for (int i = 0; i < Math.Min(3, stars.Length); i++) stars[i].Sprite = done.Contains(i + 1) ? startOn : startOff;
    }

    /// <summary>Objective <paramref name="index"/> (1..3) was completed: its star blinks and its description shows.</summary>
    public void showObjectiveNotification(int index)
    {
        currentindex = index - 1;
        counter = BLINK_STEPS;
        timer = 0f;
    }

    /// <summary>
    /// Cancels a running blink, so it does not resume when the button is enabled again.
    /// </summary>
    public override void OnDisable() => counter = 0;

    public override void Update()
    {
        if (counter <= 0) return;
        timer += Time.DeltaTime;
        if (timer <= STEP) return;
        // True only on the first step, so sound, animation and text start once per notification,
        // just over 0.1 s after it.
        if (counter == BLINK_STEPS)
        {
            Fx.SoundManagerX.instance?.play(SoundClipId.SOUND_ACHIEVEMENT, 0f);
            if (anim != null)
            {
                anim.Enabled = true;
                anim.SetBool("state", true);
                anim.Play(OUT, 0, 0f);
            }
            var objective = Objectives.GetObjectivesForLevel(Progression.ActiveLevel).ElementAtOrDefault(currentindex);
            if (description != null && objective != null) description.Text = objective.description;
        }
        // Counting from 10 to 1, even steps unlight the star and odd ones light it, so the last
        // step leaves it lit after about a second.
        bool odd = counter % 2 == 1;
        counter--;
        // Subtracting keeps the surplus time, so steps delayed by a long frame catch up one per
        // frame.
        timer -= STEP;
        if (currentindex >= 0 && currentindex < stars.Length) stars[currentindex].Sprite = odd ? startOn : startOff;
    }
}

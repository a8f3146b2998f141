/*
 * Supplies the tables PlayResolved uses to turn a requested identifier into a clip, a pitch and a
 * volume. ListOf maps a head to its list of variants, and null sends the identifier straight to
 * the clip lookup. ListHeads must name the same heads as ListOf, because BuildClips skips them
 * when it matches clips: a head missing there is logged as a clip not found, and one missing from
 * ListOf fails when played. The volume and pitch tables are tested with the requested identifier,
 * not the chosen variant, so they hold heads, and playing a variant directly bypasses the head's
 * rules.
 */
using S = Rolvex.Fx.SoundManagerX.SoundClipId;

namespace Rolvex.Fx;

public sealed partial class SoundManagerX
{
    /// <summary>
    /// Each list draws once from the shared rng as it is built, for its first "last picked" index,
    /// so adding or moving a list changes what a seeded run plays.
    /// </summary>
    public readonly SoundEventList buttom_releases = new(S.SOUND_BUTTON_OUT1, S.SOUND_BUTTON_OUT2, S.SOUND_BUTTON_OUT3);
    public readonly SoundEventList buttom_over = new(S.SOUND_BUTTON_OVER1, S.SOUND_BUTTON_OVER2, S.SOUND_BUTTON_OVER3);
    /// <summary>
    /// A repeated draw moves on to the next entry, so that entry is likelier. With four sounds and
    /// index 0 picked last, draws 0 and 1 both give index 1 (a chance of 2 in 4), while indexes 2
    /// and 3 have 1 in 4 each.
    /// </summary>
    public readonly SoundEventList flipper_list = new(S.SOUND_FLIPPER1, S.SOUND_FLIPPER2, S.SOUND_FLIPPER3, S.SOUND_FLIPPER4);
    public readonly SoundEventList decoy_destroy = new(S.SOUND_DECOY_DESTROY1, S.SOUND_DECOY_DESTROY2, S.SOUND_DECOY_DESTROY3,
        S.SOUND_DECOY_DESTROY4, S.SOUND_DECOY_DESTROY5, S.SOUND_DECOY_DESTROY6, S.SOUND_DECOY_DESTROY7);
    public readonly SoundEventList ball_selector_release_list = new(S.BALL_SELECTOR_RELEASE1, S.BALL_SELECTOR_RELEASE2);
    public readonly SoundEventList ball_selector_mechanism_list = new(S.BALL_SELECTOR_MECHANISM1, S.BALL_SELECTOR_MECHANISM2,
        S.BALL_SELECTOR_MECHANISM3, S.BALL_SELECTOR_MECHANISM4, S.BALL_SELECTOR_MECHANISM5, S.BALL_SELECTOR_MECHANISM6);
    public readonly SoundEventList ball_hit = new(S.BALL_HIT1, S.BALL_HIT2, S.BALL_HIT3, S.BALL_HIT4, S.BALL_HIT5);
    public readonly SoundEventList ball_bounce = new(S.BALL_FLOOR_BOUNCE1, S.BALL_FLOOR_BOUNCE2, S.BALL_FLOOR_BOUNCE3, S.BALL_FLOOR_BOUNCE4, S.BALL_FLOOR_BOUNCE5);
    /// <summary>
    /// PlayResolved handles both roll heads itself: a random pitch within half a semitone and a
    /// volume scaled by param1. Adding them to PARAM1_VOLUME would apply param1 twice, turning 0.5
    /// into 0.25.
    /// </summary>
    public readonly SoundEventList ball_roll_long = new(S.BALL_ROLL_LONG1, S.BALL_ROLL_LONG2, S.BALL_ROLL_LONG3, S.BALL_ROLL_LONG4,
        S.BALL_ROLL_LONG5, S.BALL_ROLL_LONG6, S.BALL_ROLL_LONG7);
    public readonly SoundEventList ball_roll_short = new(S.BALL_ROLL_SHORT1, S.BALL_ROLL_SHORT2, S.BALL_ROLL_SHORT3, S.BALL_ROLL_SHORT4,
        S.BALL_ROLL_SHORT5, S.BALL_ROLL_SHORT6, S.BALL_ROLL_SHORT7, S.BALL_ROLL_SHORT8, S.BALL_ROLL_SHORT9, S.BALL_ROLL_SHORT10);
    public readonly SoundEventList ball_tank = new(S.BALL_TANK1, S.BALL_TANK2, S.BALL_TANK3, S.BALL_TANK4, S.BALL_TANK5);
    public readonly SoundEventList ball_hole = new(S.BALL_HOLE1, S.BALL_HOLE2, S.BALL_HOLE3, S.BALL_HOLE4);
    public readonly SoundEventList crowd_wow = new(S.CROWD_WOW1, S.CROWD_WOW2, S.CROWD_WOW3);
    public readonly SoundEventList buttons = new(S.BUTTON_CLICK1, S.BUTTON_CLICK2, S.BUTTON_CLICK3);
    public readonly SoundEventList buttons_down = new(S.BUTTON_DOWN1, S.BUTTON_DOWN2, S.BUTTON_DOWN3);
    public readonly SoundEventList ui_scroll = new(S.UI_SCROLL1, S.UI_SCROLL2, S.UI_SCROLL3);
    public readonly SoundEventList jump_list = new(S.JUMP1, S.JUMP2, S.JUMP3);
    /// <summary>
    /// Order matters here, since param1 is a zero-based index and not a random pick: 0 gives RING1,
    /// 1.5 rounds to 2 and gives RING3, and 7 is clamped to RING3.
    /// </summary>
    public readonly SoundEventList rings = new(S.RING1, S.RING2, S.RING3);
    public readonly SoundEventList pins = new(S.PIN_HIT1, S.PIN_HIT2, S.PIN_HIT3, S.PIN_HIT4, S.PIN_HIT5);
    /// <summary>
    /// Indexed by param1 like the rings, so level 1 is played with 0 and level 3 with 2.
    /// </summary>
    public readonly SoundEventList stars = new(S.STARS_LEVEL_1, S.STARS_LEVEL_2, S.STARS_LEVEL_3);

    /// <summary>The list a head stands for; null for an identifier with a clip of its own.</summary>
    SoundEventList ListOf(S id) => id switch
    {
        S.SOUND_BUTTON_OUT => buttom_releases,
        S.SOUND_BUTTON_OVER => buttom_over,
        S.SOUND_FLIPPER => flipper_list,
        S.SOUND_DECOY_DESTROY => decoy_destroy,
        S.BALL_SELECTOR_RELEASE => ball_selector_release_list,
        S.BALL_SELECTOR_MECHANISM => ball_selector_mechanism_list,
        S.BALL_HIT => ball_hit,
        S.BALL_FLOOR_BOUNCE => ball_bounce,
        S.BALL_ROLL_LONG => ball_roll_long,
        S.BALL_ROLL_SHORT => ball_roll_short,
        S.BALL_TANK => ball_tank,
        S.BALL_HOLE => ball_hole,
        S.CROWD_WOW => crowd_wow,
        S.BUTTON_CLICK => buttons,
        S.BUTTON_DOWN => buttons_down,
        S.UI_SCROLL => ui_scroll,
        S.JUMP => jump_list,
        S.RING => rings,
        S.PIN_HIT => pins,
        S.STARS => stars,
        _ => null,
    };

    /// <summary>The twenty identifiers that stand for a list of variants and have no clip of their own.</summary>
    public static readonly IReadOnlySet<S> ListHeads = new HashSet<S>
    {
        S.SOUND_BUTTON_OUT, S.SOUND_BUTTON_OVER, S.SOUND_FLIPPER, S.SOUND_DECOY_DESTROY, S.BALL_SELECTOR_RELEASE, S.BALL_SELECTOR_MECHANISM,
        S.BALL_HIT, S.BALL_FLOOR_BOUNCE, S.BALL_ROLL_LONG, S.BALL_ROLL_SHORT, S.BALL_TANK, S.BALL_HOLE, S.CROWD_WOW, S.BUTTON_CLICK,
        S.BUTTON_DOWN, S.UI_SCROLL, S.JUMP, S.RING, S.PIN_HIT, S.STARS,
    };

    /// <summary>
    /// Volume is param1 times fx_volume for these, so a play with 0 is silent. Awake copies the
    /// table into a set for the lookup.
    /// </summary>
    static readonly S[] PARAM1_VOLUME =
    [
        S.BALL_HIT, S.PIN_HIT, S.BALL_TANK, S.TELEPORT_IN, S.TELEPORT_OUT, S.BALL_FLOOR_BOUNCE, S.BALL_HOLE, S.RESPAWN, S.SPEED_BOOSTER_BUTTON,
        S.BALL_SIZE_REDUCE, S.BALL_SIZE_INCREASE, S.JUMP, S.ROCKET, S.SKULL, S.STAR, S.UNLOCK_TRACK, S.SOUND_BRICK_WALL, S.SOUND_SHIELD_ON,
        S.SOUND_SHIELD_OFF, S.SOUND_SHOCKWAVE, S.SOUND_EMP, S.SOUND_BRAKE, S.SOUND_RAM, S.MAGNET_HOLE, S.CAMERA_FLASH, S.BUBBLE_CLICK,
    ];

    /// <summary>
    /// These take their volume from param2, so they need the overload with two parameters: the
    /// one-parameter plays set param2 to 0, which gives volume 0. All but SOUND_ROLLING_BOMB_APPEAR
    /// also use param1 for pitch, where 1 is the clip's own pitch and 13 is about an octave up.
    /// </summary>
    static readonly S[] PARAM2_VOLUME = [S.CANNON_SHOT, S.SOUND_DECOY, S.SOUND_DECOY_DESTROY, S.SOUND_ROLLING_BOMB_APPEAR];

    /// <summary>Identifiers whose pitch is set in semitone steps by the first parameter.</summary>
    static readonly HashSet<S> PitchByParam1 =
    [
        S.SOUND_DECOY_DESTROY, S.SOUND_DECOY, S.BALL_SELECTOR_OPEN, S.BALL_SELECTOR_CLOSE, S.ARRIVE, S.CANNON_SHOT, S.PIANO_KEY,
        S.COIN_COLLECTED_BY_MY_BALL, S.COIN_COLLECTED_BY_OPPONENT_BALL, S.UNLOCK_STAR, S.MARIMBA_NOTE, S.BUY_BALL, S.HAPPY_CLICK, S.MULTIPLY_COINS,
    ];
}

/*
 * Covers the way from signature text to an ordered list of segments: decoding colour letters,
 * choosing a start and a finish, refusing bad tokens and reading the master lines. Most build
 * tests take WithCatalogue's small catalogue, set totalBalls and track_signature, call
 * buildTrackFromSegmentSignatures and compare the ids in the resulting track. Those two inputs
 * must be set before the call. The rest check the colour by race, the validators and the rules by
 * which the catalogue is filled.
 */
using Rolvex.Engine;
using Rolvex.Tests.Support;
using Rolvex.JsonDtos;
using Xunit;
using static Rolvex.Segment.SegmentType;

namespace Rolvex.Tests.Tracks;

public class SignatureTests
{
    /// <summary>
    /// A digit at the end means no colour and the whole token is the id, and an Arabic digit counts
    /// too. Any other last character is cut off, once only, so "12BB" leaves "12B". An unknown
    /// letter fails but still hands back the shortened id.
    /// </summary>
    [Theory]
    [InlineData("", false, Block.BlockColour.Blank, "")]
    [InlineData("136", true, Block.BlockColour.Blank, "136")]
    [InlineData("12b", true, Block.BlockColour.Blue, "12")]
    [InlineData("12B", true, Block.BlockColour.Blue, "12")]
    [InlineData("12G", true, Block.BlockColour.Green, "12")]
    [InlineData("12o", true, Block.BlockColour.Orange, "12")]
    [InlineData("12P", true, Block.BlockColour.Purple, "12")]
    [InlineData("12r", true, Block.BlockColour.Red, "12")]
    [InlineData("12Y", true, Block.BlockColour.Yellow, "12")]
    [InlineData("12BB", true, Block.BlockColour.Blue, "12B")]
    [InlineData("12x", false, Block.BlockColour.Blank, "12")]
    [InlineData("12\u0663", true, Block.BlockColour.Blank, "12\u0663")]
    public void Colour_letters_decode_by_the_last_character(string token, bool valid, Block.BlockColour colour, string id)
    {
        Assert.Equal(valid, TrackUtils.TryDecodeColour(token, out var c, out var segId));
        Assert.Equal(colour, c);
        Assert.Equal(id, segId);
    }

    static TrackWorld WithCatalogue()
    {
        var w = new TrackWorld();
        var list = new List<SegmentDto>();
        // Rows stand for one to six marbles and columns for widths one to three: two marbles at
        // width three give row 1, column 2, which is "56".
        string[,] table = { { "1", "59", "60" }, { "58", "57", "56" }, { "55", "54", "44" }, { "53", "52", "51" }, { "50", "49", "48" }, { "47", "46", "45" } };
        // Added ahead of the table, so it is the first start of width one and the one taken when
        // the marble count has no row.
        list.Add(TrackWorld.Seg("69", START, 1, 1));
        for (int b = 0; b < 6; b++) for (int wd = 0; wd < 3; wd++) list.Add(TrackWorld.Seg(table[b, wd], START, wd + 1, wd + 1));
        foreach (var id in new[] { "26", "27", "29", "12", "34" }) list.Add(TrackWorld.Seg(id, SPEED));
        list.Add(TrackWorld.Seg("3", SPEED, 3, 3));
        // Placed before 190 with the same width, so a finish of 190 shows that the builder does
        // not simply take the first end that fits.
        list.Add(TrackWorld.Seg("136", END));
        list.Add(TrackWorld.Seg("190", END));
        list.Add(TrackWorld.Seg("192", END, 3, 3));
        w.UseSegments(list.ToArray());
        return w;
    }

    static string Ids(LevelsManager m) => string.Join(".", m.track.Select(s => s.id));

    [Fact]
    public void Tutorial_race_gets_the_six_marble_start_and_a_finish_other_than_the_massive_one()
    {
        using var w = WithCatalogue();
        Economy.Progression.ActiveLevel = 0;
        Assert.True(w.Levels.setLevelBasedOnCurrentLevel(Rolvex.Track.LevelType.TUTORIAL));
        Assert.Equal(6, w.Levels.totalBalls);
        // 47 is the table's start for six marbles at width one. The finish 190 is added behind the
        // tutorial's own segments.
        Assert.Equal("47.26.27.29.190", Ids(w.Levels));
        Assert.True(w.Levels.trackBuildSucceeded);
    }

    /// <summary>
    /// Two marbles before a segment of width three give 56 from the table. Seven and zero lie
    /// outside it, so the first start of the wanted width is used: 69 for width one, 60 for width
    /// three. The finish follows the last segment's width.
    /// </summary>
    [Theory]
    [InlineData(2, "3", "56.3.192")]
    [InlineData(7, "12", "69.12.190")]
    [InlineData(0, "3", "60.3.192")]
    public void Start_comes_from_the_table_or_the_first_start_of_the_wanted_width(int balls, string first, string expected)
    {
        using var w = WithCatalogue();
        w.Levels.totalBalls = balls;
        w.Levels.track_signature = first;
        Assert.True(w.Levels.buildTrackFromSegmentSignatures(Rolvex.Track.LevelType.ELIMINATION));
        Assert.Equal(expected, Ids(w.Levels));
    }

    [ExpectsLoggedError("Start segment was already added", "a second start is the case")]
    [Fact]
    public void A_prepended_start_does_not_count_but_a_second_start_token_fails()
    {
        using var w = WithCatalogue();
        w.Levels.totalBalls = 2;
        // Start 58 is put in front because the first token is no start. It is not counted, so 69
        // is the first start token and passes, while the 58 in the next signature is the second
        // and fails.
        w.Levels.track_signature = "12.69.34";
        Assert.True(w.Levels.buildTrackFromSegmentSignatures(Rolvex.Track.LevelType.ELIMINATION));
        w.Levels.track_signature = "12.69.34.58";
        Assert.False(w.Levels.buildTrackFromSegmentSignatures(Rolvex.Track.LevelType.ELIMINATION));
        Assert.Equal("Start segment was already added, segment ID: 58", w.Levels.lastError);
    }

    /// <summary>
    /// An unreadable token is skipped and the rest still read, while an unknown id ends the
    /// reading: "12.99.34" keeps only 58 and 12. A start is put in front only when the first token
    /// can be read, so "12x.34" leaves a bare 34. A second end is reported but stays in the list.
    /// </summary>
    [Theory]
    // the list left by the failure is placed only when it runs from a start to an end
    [InlineData("12x.34", "Error loading track signatures, invalid segment ID: 12x", "34", false)]
    [InlineData(" 12x .34", "Error loading track signatures, invalid segment ID:  12x ", "34", false)]
    [InlineData("12..34", "Error loading track signatures, invalid segment ID: ", "58.12.34", false)]
    [InlineData("12.99.34", "Error loading track signatures, segment ID not found: 99", "58.12", false)]
    [InlineData("12.190.136", "End segment was already added, segment ID: 136", "58.12.190.136", true)]
    [InlineData("", "Error loading track, signatures list is empty", "", false)]
    [ExpectsLoggedError("ignature", "the failing signatures are the case")]
    [ExpectsLoggedError("segment", "the failing signatures are the case")]
    [ExpectsLoggedError("Track not generated", "the failing signatures are the case")]
    public void Build_failures_report_their_words_and_only_a_list_from_start_to_end_is_placed(string signature, string error, string partial, bool placed)
    {
        using var w = WithCatalogue();
        w.Levels.totalBalls = 2;
        w.Levels.track_signature = signature;
        Assert.False(w.Levels.buildTrackFromSegmentSignatures(Rolvex.Track.LevelType.ELIMINATION));
        Assert.Equal(error, w.Levels.lastError);
        Assert.Equal(partial, Ids(w.Levels));
        Assert.False(w.Levels.trackBuildSucceeded);
        // Raceable and succeeded are separate answers: "12.190.136" fails to build, yet its list
        // runs from start 58 to end 136 and is placed.
        Assert.Equal(placed, w.Levels.trackRaceable);
        var root = w.Levels.generateTrack(Rolvex.Track.LevelType.ELIMINATION);
        Assert.Equal(placed ? partial : "", string.Join(".", root.GetComponentsInChildren<Segment>(true).Select(x => x.id)));
    }

    [Fact]
    public void Blanks_and_letter_case_do_not_change_the_list()
    {
        using var w = WithCatalogue();
        w.Levels.totalBalls = 2;
        w.Levels.track_signature = " 12b . 34 ";
        Assert.True(w.Levels.buildTrackFromSegmentSignatures(Rolvex.Track.LevelType.ELIMINATION));
        Assert.Equal("58.12.34.190", Ids(w.Levels));
        // Index 1, because the start put in front holds index 0.
        Assert.Equal(Block.BlockColour.Blue, w.Levels.track[1].colour);
    }

    [Fact]
    public void A_massive_start_token_stays_with_its_colour()
    {
        using var w = WithCatalogue();
        w.Levels.totalBalls = 6;
        w.Levels.track_signature = "69R.12";
        // A massive race keeps the start named in the signature although six marbles have a table
        // row. The elimination build below swaps the same leading 69 for 47.
        Assert.True(w.Levels.buildTrackFromSegmentSignatures(Rolvex.Track.LevelType.MASSIVE));
        Assert.Equal("69.12.190", Ids(w.Levels));
        Assert.Equal(Block.BlockColour.Red, w.Levels.track[0].colour);
        w.Levels.track_signature = "69R.12";
        Assert.True(w.Levels.buildTrackFromSegmentSignatures(Rolvex.Track.LevelType.ELIMINATION));
        Assert.Equal("47.12.190", Ids(w.Levels));
    }

    [ExpectsLoggedError("Error loading track", "the signature without a start is the case")]
    [Fact]
    public void Without_any_start_of_the_wanted_width_the_signature_is_refused()
    {
        using var w = new TrackWorld();
        // Segment 12 has width two and the only start has width one, so neither the table nor the
        // fallback can serve.
        w.UseSegments(TrackWorld.Seg("12", SPEED, 2, 2), TrackWorld.Seg("47", START));
        w.Levels.totalBalls = 6;
        w.Levels.track_signature = "12";
        Assert.False(w.Levels.buildTrackFromSegmentSignatures(Rolvex.Track.LevelType.ELIMINATION));
        // The cause is found only in the log, since lastError ends up holding the later message
        // about the empty list.
        Assert.True(w.Engine.Logged(LogLevel.Error, "Error loading track signatures, no start segment for width: 2"));
        Assert.Equal("Error loading track, signatures list is empty", w.Levels.lastError);
    }

    /// <summary>
    /// Five colours repeat by race index, so race 5 is Green again like race 0. Level 0 is Green
    /// whatever the race. Index -1 gives Blue, the colour of index 1, and not Red as wrapping
    /// backwards would.
    /// </summary>
    [Theory]
    [InlineData(7, 0, Block.BlockColour.Green)]
    [InlineData(7, 1, Block.BlockColour.Blue)]
    [InlineData(7, 2, Block.BlockColour.Orange)]
    [InlineData(7, 3, Block.BlockColour.Purple)]
    [InlineData(7, 4, Block.BlockColour.Red)]
    [InlineData(7, 5, Block.BlockColour.Green)]
    [InlineData(0, 3, Block.BlockColour.Green)]
    [InlineData(7, -1, Block.BlockColour.Blue)]
    public void Track_colour_follows_the_race_index(int level, int race, Block.BlockColour expected)
    {
        using var w = new TrackWorld();
        Economy.Progression.ActiveLevel = level;
        Economy.Progression.RaceIndex = race;
        Assert.Equal(expected, w.Levels.TrackColour);
    }

    [Fact]
    public void Validators_check_tokens_and_order()
    {
        // The lists below pick from this array by index and not by id: L(0, 1, 3) is the track 1,
        // 5, 9.
        var dtos = new[] { TrackWorld.Seg("1", START), TrackWorld.Seg("5", SPEED), TrackWorld.Seg("6", SPEED, 2, 2), TrackWorld.Seg("9", END) };
        Assert.False(TrackUtils.TryValidateSegString("", dtos, out var m)); Assert.Equal("Empty segment string", m);
        Assert.False(TrackUtils.TryValidateSegString("1..5", dtos, out m)); Assert.Equal("Invalid id:<empty>", m);
        Assert.False(TrackUtils.TryValidateSegString("1.5x", dtos, out m)); Assert.Equal("Invalid colour initial:x", m);
        // The message quotes the token with its colour letter, 7b, although the id looked up is 7.
        Assert.False(TrackUtils.TryValidateSegString("1.7b", dtos, out m)); Assert.Equal("Segment ID:7b has not been found. It can't be created.", m);
        Assert.True(TrackUtils.TryValidateSegString("1.5b.9", dtos, out m)); Assert.Equal("", m);

        List<SegmentDto> L(params int[] i) => i.Select(k => dtos[k]).ToList();
        Assert.True(TrackUtils.TryValidateTrack(L(0, 1, 3), out int at, out m));
        Assert.False(TrackUtils.TryValidateTrack(L(0, 3, 1), out at, out m));
        // An end is refused here because another segment follows it. The position counts from
        // zero, and an empty track reports -1.
        Assert.Equal((1, "Segment ID:9 at position 1 cannot be an END segment"), (at, m));
        Assert.False(TrackUtils.TryValidateTrack(L(0, 0), out at, out m));
        Assert.Equal((1, "Segment ID:1 at position 1 cannot be a START segment"), (at, m));
        Assert.False(TrackUtils.TryValidateTrack(L(0, 2), out at, out m));
        Assert.Equal((1, "Segment ID:6 at position 1 cannot connect to previous segment"), (at, m));
        Assert.False(TrackUtils.TryValidateTrack(new List<SegmentDto>(), out at, out m));
        Assert.Equal((-1, "Track is empty!"), (at, m));
    }

    [ExpectsLoggedError("Invalid segment data", "the refused segments are the case")]
    [Fact]
    public void Catalogue_refuses_repeated_ids_and_segments_without_blocks_and_keeps_menu_starts_out_of_starts()
    {
        using var w = new TrackWorld();
        var empty = new SegmentDto { id = "8", type = SPEED };
        // Shares its id with a SPEED segment but is an END, so the type stored under 5 and the
        // empty list of ends both show that the first one won.
        var second = TrackWorld.Seg("5", END);
        w.UseSegments(TrackWorld.Seg("5", SPEED), second, empty, TrackWorld.Seg("9", MENUSTART));
        Assert.Equal(new[] { "5", "9" }, w.Levels.segmentsSourceDTOsList.Select(s => s.id));
        Assert.Equal(SPEED, w.Levels.segmentsSourceDTOs["5"].type);
        Assert.Equal(0, w.Levels.segmentsSourceEndsOnlyDTOs.Count);
        Assert.Equal(0, w.Levels.segmentsSourceStartsOnlyDTOs.Count);
        Assert.True(w.Engine.Logged(LogLevel.Error, "repeated segment id 5"));
        Assert.True(w.Engine.Logged(LogLevel.Error, "segment 8 has no blocks"));
    }

    [Fact]
    public void Master_text_splits_on_any_line_break_and_keeps_a_trailing_empty_line()
    {
        using var w = new TrackWorld();
        // "\r\n" counts as one break, and the break after 5 opens a fourth, empty line.
        w.Levels.parseStringAndLoadSignatures("1.2\r\n3.4\r5\n");
        Assert.Equal(new[] { "1.2", "3.4", "5", "" }, w.Levels.tracks_signatures);
        Economy.Progression.ActiveLevel = 1;
        Economy.Progression.RaceIndex = 3;
        Assert.True(w.Levels.IsTrackAvailable());
        // Level 1, race 3 is line (1 - 1) * 5 + 3 = 3, the empty last one. It counts as available,
        // while race 4 would need a fifth line.
        Assert.Equal("", w.Levels.GetNormalTrackSignature());
        Economy.Progression.RaceIndex = 4;
        Assert.False(w.Levels.IsTrackAvailable());
    }
}

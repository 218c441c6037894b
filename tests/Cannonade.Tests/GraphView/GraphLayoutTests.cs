/*
 * Checks the geometry that GraphLayout.Build gives a graph: columns, bands, strips, ports, labels
 * and wires. Each test loads a graph through GraphFixture, either a small one written as JSON
 * units and "a.port -> b.port" links or each shipped one in turn, builds its layout and compares
 * boxes and wires. The fixed-width text measure stands in for a font, so box sizes follow from
 * character counts alone. Small graphs pin down exact cases, while the shipped ones are held to
 * rules that must be true of whatever content they have. The tests share no changing state.
 */
namespace Cannonade.Tests.GraphView;

using Cannonade.Graphs.Actions;
using Cannonade.Studio.GraphView;

public sealed class GraphLayoutTests
{
    /// <summary>
    /// Holds one unit with no comma after it, so each graph that splices it in adds its own. Links
    /// refer to it by the id start and the port trigger.
    /// </summary>
    private const string Start = """{"id": "start", "type": "OnStart"}""";

    /// <summary>
    /// Each case is the units, the links and the expected column of each unit as id=column. The
    /// strings with three dollar signs hold JSON that ends in two closing braces, which two dollar
    /// signs would take for the end of an interpolation. In the last case the values need room on
    /// the left: a reads joined, which reads first, so first takes column 0, joined 1 and a 2, and
    /// that moves the start event from column 0 to 1.
    /// </summary>
    public static TheoryData<string, string[], string> LayerCases() => new()
    {
        {
            // A chain: one column per step.
            $$"""{{Start}}, {"id": "a", "type": "SetText"}, {"id": "b", "type": "SetText"}""",
            ["start.trigger -> a.in", "a.out -> b.in"],
            "start=0 a=1 b=2"
        },
        {
            // The longest path counts: b comes after the branch's long side.
            $$$"""{{{Start}}}, {"id": "check", "type": "Branch", "defaults": {"condition": true}}, {"id": "a", "type": "SetText"}, {"id": "b", "type": "SetText"}""",
            ["start.trigger -> check.in", "check.true -> a.in", "a.out -> b.in", "check.false -> b.in"],
            "start=0 check=1 a=2 b=3"
        },
        {
            // A loop back through a Wait is not a step forward.
            $$$"""{{{Start}}}, {"id": "a", "type": "SetText"}, {"id": "pause", "type": "Wait", "defaults": {"seconds": 1}}""",
            ["start.trigger -> a.in", "a.out -> pause.in", "pause.out -> a.in"],
            "start=0 a=1 pause=2"
        },
        {
            // A pure value sits one column left of the unit reading it.
            $$"""{{Start}}, {"id": "a", "type": "SetText"}, {"id": "b", "type": "SetText"}, {"id": "words", "type": "Text", "value": "hi"}""",
            ["start.trigger -> a.in", "a.out -> b.in", "words.value -> b.text"],
            "start=0 a=1 b=2 words=1"
        },
        {
            // ...of its earliest reader, and a value read by a value is left of that one.
            $$"""{{Start}}, {"id": "a", "type": "SetText"}, {"id": "b", "type": "SetText"}, {"id": "first", "type": "Text", "value": "x"}, {"id": "joined", "type": "JoinText", "parts": 2}""",
            ["start.trigger -> a.in", "a.out -> b.in", "first.value -> joined.part0", "joined.text -> a.text", "first.value -> b.text"],
            "start=1 a=2 b=3 first=0 joined=1"
        },
    };

    [Theory]
    [MemberData(nameof(LayerCases))]
    public void Columns_follow_control_flow_from_the_events(string units, string[] links, string expected)
    {
        var (graph, titles) = GraphFixture.Small(units, links);

        var layout = GraphLayout.Build(graph, titles.For, GraphFixture.FixedWidth);

        // Takes the ids and their order from the expected text and looks up only the columns, so a
        // failure shows the whole arrangement side by side. A unit left out of the expected text
        // would go unchecked.
        var layers = string.Join(' ', expected.Split(' ').Select(pair => pair.Split('=')[0]).Select(id => $"{id}={layout.FindBox(id)!.Layer}"));
        Assert.Equal(expected, layers);
    }

    [Theory]
    [MemberData(nameof(GraphFixture.ShippedGraphs), MemberType = typeof(GraphFixture))]
    public void Shipped_graphs_have_one_box_per_unit_and_no_two_overlap(string file)
    {
        var (graph, titles) = GraphFixture.Shipped(file);

        var layout = GraphLayout.Build(graph, titles.For, GraphFixture.FixedWidth);

        // Compares the units in order as well as in number: boxes come in the order of the graph's
        // units, which other tests use when they take the first box.
        Assert.Equal(graph.Units, layout.Boxes.Select(box => box.Unit));
        for (var i = 0; i < layout.Boxes.Count; i++)
        {
            var bounds = layout.Boxes[i].Bounds;
            Assert.True(bounds.X >= 0 && bounds.Y >= 0 && bounds.Right <= layout.Size.X && bounds.Bottom <= layout.Size.Y, $"{layout.Boxes[i].Unit.Id} lies outside the picture");
            // Starting at i + 1 takes each pair once and never sets a box against itself, which
            // would always overlap. Boxes that merely touch pass.
            for (var j = i + 1; j < layout.Boxes.Count; j++)
            {
                Assert.False(bounds.Overlaps(layout.Boxes[j].Bounds), $"{layout.Boxes[i].Unit.Id} overlaps {layout.Boxes[j].Unit.Id}");
            }
        }
    }

    /// <summary>
    /// Columns must grow along each control connection unless a Wait excuses the step back. Data
    /// wires are left out of that rule, but the ends of both kinds of wire are checked against
    /// their ports.
    /// </summary>
    [Theory]
    [MemberData(nameof(GraphFixture.ShippedGraphs), MemberType = typeof(GraphFixture))]
    public void Control_wires_go_right_except_loops_back_through_a_wait(string file)
    {
        var (graph, titles) = GraphFixture.Shipped(file);

        var layout = GraphLayout.Build(graph, titles.For, GraphFixture.FixedWidth);

        var events = layout.Boxes.Where(box => box.Unit is Cannonade.Graphs.Events.EventUnit).Select(box => box.Layer).Distinct().ToList();
        Assert.True(events.Count <= 1, "every event unit stands in the same column");
        // Only pure values may stand left of the events, since they are placed by their readers. A
        // graph without events counts from column 0, and Single cannot meet two columns because
        // the assertion before has ruled that out.
        Assert.All(layout.Boxes.Where(box => !GraphLayout.IsPureValue(box.Unit)), box => Assert.True(box.Layer >= events.DefaultIfEmpty(0).Single()));
        foreach (var unit in graph.Units)
        {
            foreach (var output in unit.ControlOutputs.Where(output => output.Target is not null))
            {
                var from = layout.FindBox(unit.Id)!.Layer;
                var to = layout.FindBox(output.Target!.Unit.Id)!.Layer;
                // A step to the same column or to the left passes only if it leaves a Wait or if a
                // Wait can be reached from its target. For a.out -> pause.in -> a.in, the step
                // back leaves the Wait itself.
                Assert.True(to > from || unit is Wait || ReachesWait(output.Target.Unit, unit), $"{output} -> {output.Target} goes from column {from} to {to}");
            }
        }

        foreach (var wire in layout.Wires)
        {
            // Exact equality is meant: a wire's first and last points are the port positions
            // themselves, with no gap or rounding.
            Assert.Equal(wire.From.Position, wire.Points[0]);
            Assert.Equal(wire.To.Position, wire.Points[^1]);
        }
    }

    [Theory]
    [MemberData(nameof(GraphFixture.ShippedGraphs), MemberType = typeof(GraphFixture))]
    public void The_same_graph_gives_the_same_layout_on_every_load(string file)
    {
        // Each load makes new unit objects, so anything keyed by object identity would reorder.
        var first = Describe(GraphFixture.Shipped(file));
        var second = Describe(GraphFixture.Shipped(file));

        Assert.Equal(first, second);
    }

    /// <summary>
    /// Sorting by id or by event name would both put early on top, and so would the order of the
    /// links. Only the order of units in the file puts late first. Likewise b is listed after a but
    /// must stand above it, because it follows the event that feeds it.
    /// </summary>
    [Fact]
    public void Flows_stack_in_file_order_and_a_unit_lines_up_with_what_feeds_it()
    {
        var (graph, titles) = GraphFixture.Small(
            """{"id": "late", "type": "CustomEvent", "name": "B"}, {"id": "early", "type": "CustomEvent", "name": "A"}, {"id": "a", "type": "SetText"}, {"id": "b", "type": "SetText"}""",
            "early.trigger -> a.in",
            "late.trigger -> b.in");

        var layout = GraphLayout.Build(graph, titles.For, GraphFixture.FixedWidth);

        Assert.True(layout.FindBox("late")!.Bounds.Y < layout.FindBox("early")!.Bounds.Y);
        Assert.True(layout.FindBox("b")!.Bounds.Y < layout.FindBox("a")!.Bounds.Y);
        // Both events have a port called trigger, so the wire is told apart by where it ends.
        // Equal heights at its two ends mean that a sits level with its event.
        var wire = layout.Wires.Single(wire => wire.From.Key == "trigger" && wire.To.Position == layout.FindBox("a")!.FindPort("in", isInput: true)!.Position);
        Assert.Equal(wire.From.Position.Y, wire.To.Position.Y);
    }

    [Fact]
    public void Boxes_are_wide_enough_for_their_titles_and_labels()
    {
        var (graph, titles) = GraphFixture.Small("""{"id": "say", "type": "SetText", "defaults": {"text": "a long message for the player"}}""");

        var layout = GraphLayout.Build(graph, titles.For, GraphFixture.FixedWidth);

        var box = layout.Boxes.Single();
        var label = box.FindPort("text", isInput: true)!.Label;
        // The default is cut inside its quotes, so the label ends in dots without a closing quote.
        Assert.Equal("text = \"a long message for...", label);
        // Input and output labels share the box's width, so their widths are added. With the fixed
        // measure, a label of 29 characters at a height of 12 takes 29 * 7 = 203 pixels before the
        // output's label is counted.
        Assert.True(box.Bounds.Width >= GraphFixture.FixedWidth(label, GraphLayout.LabelSize) + GraphFixture.FixedWidth("out", GraphLayout.LabelSize));
        Assert.True(box.Bounds.Width >= GraphFixture.FixedWidth(box.Catalogue.ShortTitle, GraphLayout.TitleSize) + (2 * GraphLayout.Padding));
    }

    [Fact]
    public void A_value_stands_in_its_readers_band_and_an_unread_one_lies_under_every_flow()
    {
        var (graph, titles) = GraphFixture.Small(
            """
            {"id": "first", "type": "CustomEvent", "name": "A"}, {"id": "second", "type": "CustomEvent", "name": "B"},
            {"id": "a", "type": "SetText"}, {"id": "b", "type": "SetText"},
            {"id": "words", "type": "Text", "value": "read by b"}, {"id": "unread", "type": "Text", "value": "nobody reads this"}
            """,
            "first.trigger -> a.in",
            "second.trigger -> b.in",
            "words.value -> b.text");

        var layout = GraphLayout.Build(graph, titles.For, GraphFixture.FixedWidth);

        var (a, b, words, unread) = (layout.FindBox("a")!, layout.FindBox("b")!, layout.FindBox("words")!, layout.FindBox("unread")!);
        // The unread text has no wire, so exactly one data wire may exist, and Single both checks
        // that and returns it.
        var read = Assert.Single(layout.Wires, wire => !wire.IsControl);
        Assert.Equal(words.FindPort("value", isInput: false)!.Position, read.From.Position);
        // The reader b belongs to the second event's flow, so its value must clear the whole of a,
        // not just start lower than it.
        Assert.True(words.Bounds.Y > a.Bounds.Bottom && words.Bounds.Y >= b.Bounds.Y, "the value lies in its reader's band, under the first flow");
        Assert.True(unread.Bounds.Y > new[] { a, b, words }.Max(box => box.Bounds.Bottom), "an unread value lies under every flow");
    }

    [Fact]
    public void Ports_sit_on_the_box_edges_one_row_apart_and_the_box_fits_its_longest_side()
    {
        var (graph, titles) = GraphFixture.Small("""{"id": "join", "type": "JoinText", "parts": 4}""");

        var layout = GraphLayout.Build(graph, titles.For, GraphFixture.FixedWidth);

        var box = layout.Boxes.Single();
        var inputs = box.Ports.Where(port => port.IsInput).ToList();
        var outputs = box.Ports.Where(port => !port.IsInput).ToList();
        // Makes sure the inputs are the longer side, so that the height check at the end measures
        // the side that sets the box's height.
        Assert.True(inputs.Count > outputs.Count);
        Assert.All(inputs, port => Assert.Equal(box.Bounds.X, port.Position.X));
        Assert.All(outputs, port => Assert.Equal(box.Bounds.Right, port.Position.X));
        // Ports sit in the middle of their rows, so the first one is half a row below the header.
        // The first output shares that row.
        Assert.Equal(box.Bounds.Y + GraphLayout.HeaderHeight + (GraphLayout.RowHeight / 2), inputs[0].Position.Y);
        Assert.Equal(inputs[0].Position.Y, outputs[0].Position.Y);
        // Zipping the list without its first port against the full list pairs each port with the
        // one above it: First is the lower port, Second the upper.
        Assert.All(inputs.Skip(1).Zip(inputs), pair => Assert.Equal(GraphLayout.RowHeight, pair.First.Position.Y - pair.Second.Position.Y));
        // Half a row and the footer remain under the last port, so a box with n inputs is as high
        // as the header, n rows and the footer together.
        Assert.Equal(box.Bounds.Bottom, inputs[^1].Position.Y + (GraphLayout.RowHeight / 2) + GraphLayout.FooterHeight);
    }

    /// <summary>
    /// The chain gives two wires forward, and pause.out -&gt; a.in gives the one that runs back, so
    /// both branches of the check are reached.
    /// </summary>
    [Fact]
    public void A_wire_forward_stays_between_its_ports_and_a_wire_back_bends_out_past_both_and_stays_in_its_bounds()
    {
        var (graph, titles) = GraphFixture.Small(
            $$$"""{{{Start}}}, {"id": "a", "type": "SetText"}, {"id": "pause", "type": "Wait", "defaults": {"seconds": 1}}""",
            "start.trigger -> a.in", "a.out -> pause.in", "pause.out -> a.in");

        var layout = GraphLayout.Build(graph, titles.For, GraphFixture.FixedWidth);

        foreach (var wire in layout.Wires)
        {
            var (least, most) = (wire.Points.Min(point => point.X), wire.Points.Max(point => point.X));
            if (wire.To.Position.X > wire.From.Position.X)
            {
                // Going forward, the outermost points are the two ports themselves, so the curve
                // may not swing beyond either.
                Assert.Equal((wire.From.Position.X, wire.To.Position.X), (least, most));
            }
            else
            {
                // Going back, the wire must leave to the right of its output and arrive from the
                // left of its input, so it passes both ports on the outside.
                Assert.True(most > wire.From.Position.X && least < wire.To.Position.X, $"{wire.From.Key} -> {wire.To.Key} bends out past both ports");
            }

            // The bounds leave 4 pixels around each point for the thickness of the drawn line;
            // bounds cut tight to the points would lose its edges.
            Assert.All(wire.Points, point => Assert.True(
                point.X >= wire.Bounds.X + 4 && point.X <= wire.Bounds.Right - 4 && point.Y >= wire.Bounds.Y + 4 && point.Y <= wire.Bounds.Bottom - 4,
                $"{point} lies within {wire.Bounds} with room for the wire's width"));
            Assert.Equal(least - 4, wire.Bounds.X);
            // Right is found from the left edge and the width, so it is compared to three decimals
            // to allow for float rounding.
            Assert.Equal(most + 4, wire.Bounds.Right, 3);
        }
    }

    /// <summary>
    /// The count includes the start unit, so 12 units just fill one strip, 13 open a second with a
    /// single box and 25 a third.
    /// </summary>
    [Theory]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(25)]
    public void Every_twelve_columns_the_picture_wraps_to_a_strip_below_starting_again_at_the_left(int units)
    {
        var steps = Enumerable.Range(1, units - 1).Select(i => $$"""{"id": "s{{i}}", "type": "SetText"}""");
        var links = Enumerable.Range(1, units - 1).Select(i => i == 1 ? "start.trigger -> s1.in" : $"s{i - 1}.out -> s{i}.in");
        var (graph, titles) = GraphFixture.Small(string.Join(", ", [Start, .. steps]), [.. links]);

        var layout = GraphLayout.Build(graph, titles.For, GraphFixture.FixedWidth);

        // Layer keeps counting across strips, so in this chain it runs from 0 to units - 1.
        // Dividing by 12 gives the strip, and the remainder gives the place within it.
        var strips = layout.Boxes.GroupBy(box => box.Layer / 12).OrderBy(strip => strip.Key).ToList();
        // Rounds up in whole numbers: (12 + 11) / 12 = 1, (13 + 11) / 12 = 2 and (25 + 11) / 12 =
        // 3.
        Assert.Equal((units + 11) / 12, strips.Count);
        foreach (var box in layout.Boxes)
        {
            // A chain has one box per column, so Single finds the first strip's box at the same
            // place. Column 24, for example, must line up with column 0, the start unit.
            Assert.Equal(layout.Boxes.Single(other => other.Layer == box.Layer % 12).Bounds.X, box.Bounds.X);
            Assert.True(box.Bounds.Right <= layout.Size.X && box.Bounds.Bottom <= layout.Size.Y, $"{box.Unit.Id} lies outside the picture");
        }

        Assert.Equal(GraphLayout.Margin, layout.Boxes[0].Bounds.X);
        for (var strip = 1; strip < strips.Count; strip++)
        {
            Assert.True(strips[strip].Min(box => box.Bounds.Y) > strips[strip - 1].Max(box => box.Bounds.Bottom), $"strip {strip} starts under the one before");
        }
    }

    /// <summary>
    /// Spaces around the event name are dropped. A name of 30 characters is shown whole; one of 31
    /// keeps its first 27 and gets three dots, which makes 30 again, and here the closing quote
    /// stays.
    /// </summary>
    [Theory]
    [InlineData("""{"id": "say", "type": "SetText"}""", "say")]
    [InlineData("""{"id": "listen", "type": "CustomEvent", "name": "  Level Failed "}""", "listen: \"Level Failed\"")]
    [InlineData("""{"id": "listen", "type": "CustomEvent", "name": "On Rewarded Ad Finished"}""", "listen: \"On Rewarded Ad Finished\"")]
    [InlineData("""{"id": "listen", "type": "CustomEvent", "name": "Thirty characters, every one!!"}""", "listen: \"Thirty characters, every one!!\"")]
    [InlineData("""{"id": "listen", "type": "CustomEvent", "name": "Thirty-one characters, and more"}""", "listen: \"Thirty-one characters, and ...\"")]
    public void A_box_is_captioned_with_its_id_and_a_listener_with_the_event_it_listens_for(string unit, string caption)
    {
        var (graph, titles) = GraphFixture.Small(unit);

        var layout = GraphLayout.Build(graph, titles.For, GraphFixture.FixedWidth);

        Assert.Equal(caption, layout.Boxes.Single().Caption);
    }

    [Theory]
    [InlineData("""{"id": "say", "type": "SetText", "defaults": {"text": "hi"}}""", "", "text = \"hi\"")]
    [InlineData("""{"id": "say", "type": "SetText"}""", "", "text")]
    [InlineData("""{"id": "say", "type": "SetText", "defaults": {"text": "hi"}}""", "words.value -> say.text", "text")]
    [InlineData("""{"id": "say", "type": "Wait", "defaults": {"seconds": 1.5}}""", "", "seconds = 1.5")]
    public void A_value_inputs_label_shows_its_default_only_while_nothing_is_connected(string unit, string link, string label)
    {
        // Picks the port from the unit's JSON, so a new case whose text merely contains the word
        // Wait would look for the wrong port.
        var port = unit.Contains("Wait", StringComparison.Ordinal) ? "seconds" : "text";
        // The unit words is there in each case, connected or not, so only the link differs. An
        // empty link must become an empty list, because Small splits each link at the arrow and
        // reads both halves.
        var (graph, titles) = GraphFixture.Small($$"""{{unit}}, {"id": "words", "type": "Text", "value": "connected"}""", link.Length == 0 ? [] : [link]);

        var layout = GraphLayout.Build(graph, titles.For, GraphFixture.FixedWidth);

        Assert.Equal(label, layout.FindBox("say")!.FindPort(port, isInput: true)!.Label);
    }

    /// <summary>
    /// Searches breadth first along connected control outputs and answers whether a Wait can be
    /// reached from the first unit. The second unit is tested too, but the search does not go on
    /// past it, so Waits that lie only beyond it do not count.
    /// </summary>
    private static bool ReachesWait(Cannonade.Graphs.Units.Unit from, Cannonade.Graphs.Units.Unit back)
    {
        // A loop the loader accepted passes through a Wait: from the target, a Wait on the way back to the source.
        var seen = new HashSet<Cannonade.Graphs.Units.Unit>();
        var queue = new Queue<Cannonade.Graphs.Units.Unit>([from]);
        while (queue.Count > 0)
        {
            var unit = queue.Dequeue();
            // Skipping units already seen ends the search on graphs with loops and where branches
            // join again.
            if (!seen.Add(unit))
            {
                continue;
            }

            if (unit is Wait)
            {
                return true;
            }

            if (unit != back)
            {
                foreach (var output in unit.ControlOutputs.Where(output => output.Target is not null))
                {
                    queue.Enqueue(output.Target!.Unit);
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Writes boxes and wires in list order, so a changed order shows up as well as a moved box or
    /// a bent wire. Captions and port labels are not part of the text.
    /// </summary>
    private static string Describe((Cannonade.Graphs.GraphDefinition Graph, UnitTitles Titles) loaded)
    {
        var layout = GraphLayout.Build(loaded.Graph, loaded.Titles.For, GraphFixture.FixedWidth);
        return string.Join('\n', layout.Boxes.Select(box => $"{box.Unit.Id} {box.Layer} {box.Bounds}"))
            + string.Join('\n', layout.Wires.Select(wire => string.Join(' ', wire.Points)));
    }

    [Theory]
    [MemberData(nameof(GraphFixture.ShippedGraphs), MemberType = typeof(GraphFixture))]
    public void The_view_opens_with_the_first_event_of_a_shipped_graph_in_sight(string file)
    {
        // The level rules once framed their first band across two strips and opened on empty space.
        var (graph, titles) = GraphFixture.Shipped(file);
        var layout = GraphLayout.Build(graph, titles.For, GraphFixture.FixedWidth);
        // First throws when a graph has no event, so each shipped graph needs at least one for
        // this test.
        var first = layout.Boxes.First(box => box.Unit is Cannonade.Graphs.Events.EventUnit).Bounds;
        var area = LiveGraphView.OpeningFrame(new System.Numerics.Vector2(1280, 720), PanelSide.Right);
        var camera = new GraphViewCamera();

        camera.Frame(layout.FirstBand, area);

        // Turns the box's corners from picture to screen coordinates, because the opening area is
        // measured on the screen.
        var (topLeft, bottomRight) = (camera.ToScreen(new(first.X, first.Y)), camera.ToScreen(new(first.Right, first.Bottom)));
        Assert.True(topLeft.X >= area.X && topLeft.Y >= area.Y && bottomRight.X <= area.Right && bottomRight.Y <= area.Bottom, $"the first event's box {first} shows at {topLeft}..{bottomRight}, outside {area}");
    }

    /// <summary>
    /// The band must include the value words, which is reached only through its reader a, and must
    /// end before the later event, though both flows start in the same column.
    /// </summary>
    [Fact]
    public void The_first_band_holds_the_first_flow_and_what_it_reads_and_nothing_of_the_next()
    {
        var (graph, titles) = GraphFixture.Small(
            $$"""{{Start}}, {"id": "a", "type": "SetText"}, {"id": "words", "type": "Text", "value": "hi"}, {"id": "later", "type": "CustomEvent", "name": "Later"}, {"id": "b", "type": "SetText"}""",
            "start.trigger -> a.in", "words.value -> a.text", "later.trigger -> b.in");

        var layout = GraphLayout.Build(graph, titles.For, GraphFixture.FixedWidth);

        var band = layout.FirstBand;
        foreach (var id in new[] { "start", "a", "words" })
        {
            var box = layout.FindBox(id)!.Bounds;
            Assert.True(box.X >= band.X && box.Y >= band.Y && box.Right <= band.Right && box.Bottom <= band.Bottom, $"{id} lies in the first band");
        }

        foreach (var id in new[] { "later", "b" })
        {
            // Overlaps is false for rectangles that only touch, so the next flow may begin right
            // at the band's edge.
            Assert.False(band.Overlaps(layout.FindBox(id)!.Bounds), $"{id} is not in the first band");
        }
    }

    [Fact]
    public void A_wire_behind_a_box_is_marked_over_that_box_body_and_nowhere_else()
    {
        // The text is read by the first and the third unit of a chain: its wire to the third passes the second.
        var (graph, titles) = GraphFixture.Small(
            $$$"""{{{Start}}}, {"id": "a", "type": "SetText"}, {"id": "b", "type": "SetText", "defaults": {"text": "x"}}, {"id": "c", "type": "SetText"}, {"id": "words", "type": "Text", "value": "hi"}""",
            "start.trigger -> a.in", "a.out -> b.in", "b.out -> c.in", "words.value -> a.text", "words.value -> c.text");

        var layout = GraphLayout.Build(graph, titles.For, GraphFixture.FixedWidth);

        // Both wires from words end at a port called text, so the target's left edge, where input
        // ports sit, tells them apart.
        var far = layout.Wires.Single(wire => wire.To.Key == "text" && wire.To.Position.X == layout.FindBox("c")!.Bounds.X);
        // A piece counts for a box only if both its ends lie on that same box's body. The value
        // stands one column left of a, so its wire to c has the columns of a and b to cross, and
        // no other box may turn up.
        var crossed = layout.Boxes.Where(box => far.OverBoxes.Any(piece => Inside(piece.From, box) && Inside(piece.To, box))).Select(box => box.Unit.Id).ToArray();
        Assert.NotEmpty(crossed);
        Assert.All(crossed, id => Assert.Contains(id, new[] { "a", "b" }));
        var near = layout.Wires.Single(wire => wire.To.Key == "text" && wire.To.Position.X == layout.FindBox("a")!.Bounds.X);
        // The wire to a joins neighbouring columns with no box between them, so it has nothing to
        // mark.
        Assert.Empty(near.OverBoxes);
    }

    [Theory]
    [MemberData(nameof(GraphFixture.ShippedGraphs), MemberType = typeof(GraphFixture))]
    public void Pieces_of_wires_over_boxes_lie_on_a_body_below_the_band(string file)
    {
        var (graph, titles) = GraphFixture.Shipped(file);

        var layout = GraphLayout.Build(graph, titles.For, GraphFixture.FixedWidth);

        foreach (var piece in layout.Wires.SelectMany(wire => wire.OverBoxes))
        {
            // Both ends must lie on one and the same box; a piece that reached from one box to
            // another would fail.
            Assert.Contains(layout.Boxes, box => Inside(piece.From, box) && Inside(piece.To, box));
        }
    }

    /// <summary>
    /// The body is the box without the band at its top, edges included. The 0.01 allows for float
    /// rounding where a wire is cut exactly at an edge.
    /// </summary>
    private static bool Inside(System.Numerics.Vector2 point, UnitBox box) =>
        point.X >= box.Bounds.X - 0.01f && point.X <= box.Bounds.Right + 0.01f && point.Y >= box.Bounds.Y + GraphLayout.BandHeight - 0.01f && point.Y <= box.Bounds.Bottom + 0.01f;
}

/*
 * Checks how layout groups, size fitters and layout elements turn measured sizes into final
 * rectangles. Most tests build a small tree under a scene's canvas, rebuild its root and compare
 * child rectangles measured from the parent's top-left corner, where y is negative going down. A
 * few run a whole frame or update all canvases instead, to cover those routes into layout.
 * Expected numbers depend on the padding, spacing and expand flags set in each test, so changing
 * one of these means working the results out again.
 */
using System.Numerics;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Tests.Rendering;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Layout;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Engine.Tests.UI.Layout;

public sealed class LayoutTests
{
    [Fact]
    public void Groups_measure_bottom_up_then_arrange_top_down_one_axis_after_the_other()
    {
        var scene = new UiScene();
        var log = new List<string>();
        SceneObject root = scene.Element("Root", new Vector2(540f, 960f), new Vector2(600f, 600f));
        SceneObject middle = root.CreateChild("Middle", new RectTransform());
        SceneObject leaf = middle.CreateChild("Leaf", new RectTransform());
        // The three groups are nested, so the shared log shows both the direction through the tree
        // and the order of the axes.
        foreach (SceneObject node in new[] { root, middle, leaf })
        {
            node.AddComponent(new RecordingGroup(log));
        }

        LayoutRebuilder.RebuildNow((RectTransform)root.Transform);

        // Children are measured before parents because a parent's size is built from theirs, and
        // arranged after parents because they need the space they were given. The horizontal axis
        // finishes first, so vertical measuring can rely on final widths, as wrapped text must.
        Assert.Equal(
            [
                "measure Horizontal Leaf", "measure Horizontal Middle", "measure Horizontal Root",
                "arrange Horizontal Root", "arrange Horizontal Middle", "arrange Horizontal Leaf",
                "measure Vertical Leaf", "measure Vertical Middle", "measure Vertical Root",
                "arrange Vertical Root", "arrange Vertical Middle", "arrange Vertical Leaf",
            ],
            log);
    }

    [Fact]
    public void Nested_groups_with_padding_spacing_and_fixed_elements_settle_in_one_rebuild()
    {
        var scene = new UiScene();
        SceneObject column = scene.Element("Column", new Vector2(540f, 960f), new Vector2(1000f, 1000f));
        ((RectTransform)column.Transform).Pivot = new Vector2(0.5f, 1f);
        column.AddComponent<VerticalLayoutGroup>(g =>
        {
            // The order is left, right, top, bottom: the inner width is 1000 - 20 - 30 = 950, and
            // the first child starts 40 below the top.
            g.Padding = new LayoutPadding(20f, 30f, 40f, 50f);
            g.Spacing = 10f;
            g.ChildForceExpandHeight = false;
        });
        column.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        SceneObject header = Fixed(column, "Header", 100f, 80f);
        SceneObject row = column.CreateChild("Row", new RectTransform());
        row.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = 20f;
            g.ChildForceExpandWidth = false;
            g.ChildForceExpandHeight = false;
            g.ChildAlignment = LayoutAlignment.MiddleRight;
        });
        SceneObject a = Fixed(row, "A", 200f, 60f);
        SceneObject b = Fixed(row, "B", 300f, 120f);
        SceneObject grow = Fixed(column, "Grow", 50f, 40f);
        // Zero flexible width does not stop the column from stretching this child, because
        // force-expand across still applies.
        grow.GetComponent<LayoutElement>()!.FlexibleWidth = 0f;

        LayoutRebuilder.RebuildNow((RectTransform)column.Transform);

        // Height: 40 + 80 + 10 + 120 + 10 + 40 + 50; the column's top stays where its pivot is.
        Assert.Equal(350f, ((RectTransform)column.Transform).Size.Y);
        // Rectangles are given by their bottom-left corner, so y is the distance down to the top
        // edge plus the height, negated. The row starts at 40 + 80 + 10 = 130 and takes its height
        // of 120 from B, its tallest child.
        Assert.Equal(new Rect(20f, -40f - 80f, 950f, 80f), RelativeToTopLeft(column, header));
        Assert.Equal(new Rect(20f, -130f - 120f, 950f, 120f), RelativeToTopLeft(column, row));

        // Inside the row the children keep their preferred widths and sit on the right, centred across.
        Assert.Equal(new Rect(950f - 520f, -30f - 60f, 200f, 60f), RelativeToTopLeft(row, a));
        Assert.Equal(new Rect(950f - 300f, -120f, 300f, 120f), RelativeToTopLeft(row, b));

        // Force-expand across: every child of the column is as wide as the inner width.
        Assert.Equal(950f, ((RectTransform)grow.Transform).Size.X);
    }

    [Fact]
    public void Spare_space_goes_to_flexible_children_and_shortage_takes_from_preferred_towards_minimum()
    {
        var scene = new UiScene();
        SceneObject row = scene.Element("Row", new Vector2(540f, 960f), new Vector2(600f, 100f));
        // With force-expand on, A would also take a share of the spare width; off, only B's
        // flexible width claims it.
        HorizontalLayoutGroup group = row.AddComponent<HorizontalLayoutGroup>(g => g.ChildForceExpandWidth = false);
        SceneObject a = Fixed(row, "A", 100f, 50f);
        SceneObject b = Fixed(row, "B", 100f, 50f);
        b.GetComponent<LayoutElement>()!.FlexibleWidth = 1f;
        a.GetComponent<LayoutElement>()!.MinWidth = 50f;
        b.GetComponent<LayoutElement>()!.MinWidth = 50f;

        LayoutRebuilder.RebuildNow((RectTransform)row.Transform);
        // Preferred widths use 200 of the 600, and the spare 400 all goes to B, the only flexible
        // child.
        Assert.Equal((100f, 500f), (Width(a), Width(b)));

        ((RectTransform)row.Transform).SizeDelta = new Vector2(150f, 100f);
        LayoutRebuilder.RebuildNow((RectTransform)row.Transform);
        // 150 lies halfway between the total minimum of 100 and the total preferred 200, so each
        // child lands halfway between its own 50 and 100.
        Assert.Equal((75f, 75f), (Width(a), Width(b)));

        // The group's reported sizes come from its children and do not depend on the width the row
        // was given.
        Assert.Equal(new LayoutSizes(100f, 200f, 1f), group.GetSizes(LayoutAxis.Horizontal));
    }

    [Fact]
    public void A_grid_fills_rows_of_cells_and_a_fitter_gives_it_its_height()
    {
        var scene = new UiScene();
        SceneObject grid = scene.Element("Grid", new Vector2(540f, 960f), new Vector2(700f, 10f));
        ((RectTransform)grid.Transform).Pivot = new Vector2(0.5f, 1f);
        grid.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(200f, 100f);
            g.Spacing = new Vector2(20f, 10f);
            g.Padding = LayoutPadding.All(10f);
        });
        grid.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        var cells = new List<SceneObject>();
        // Seven cells leave the third row with a single cell, so the fitted height must count a
        // partly filled row.
        for (int i = 0; i < 7; i++)
        {
            cells.Add(grid.CreateChild($"Cell{i}", new RectTransform()));
        }

        LayoutRebuilder.RebuildNow((RectTransform)grid.Transform);

        // 700 wide fits three 200-wide columns with 20 between: three rows for seven cells.
        Assert.Equal(10f + (3 * 100f) + (2 * 10f) + 10f, ((RectTransform)grid.Transform).Size.Y);
        // Columns step by 200 + 20 and rows by 100 + 10. Cell 2 is the third in the first row, at
        // x = 10 + 440; cell 6 opens the third row, 10 + 220 below the top.
        Assert.Equal(new Rect(10f + 440f, -10f - 100f, 200f, 100f), RelativeToTopLeft(grid, cells[2]));
        Assert.Equal(new Rect(10f, -10f - 220f - 100f, 200f, 100f), RelativeToTopLeft(grid, cells[6]));
    }

    /// <summary>
    /// The child starts at 100×50 in an 800×600 parent. At ratio 2, fitting is limited by the width
    /// and gives 800×400, while enveloping must cover the 600 height and gives 1200×600. The modes
    /// where one side controls the other ignore the parent: 100 / 4 = 25 and 50 × 4 = 200. A zero
    /// or NaN ratio, or a parent with a zero side, leaves the child as it was.
    /// </summary>
    [Theory]
    [InlineData(AspectMode.FitInParent, 2f, 800f, 400f)]
    [InlineData(AspectMode.FitInParent, 0.5f, 300f, 600f)]
    [InlineData(AspectMode.EnvelopeParent, 2f, 1200f, 600f)]
    [InlineData(AspectMode.WidthControlsHeight, 4f, 100f, 25f)]
    [InlineData(AspectMode.HeightControlsWidth, 4f, 200f, 50f)]
    [InlineData(AspectMode.FitInParent, 0f, 100f, 50f)]
    [InlineData(AspectMode.FitInParent, float.NaN, 100f, 50f)]
    [InlineData(AspectMode.FitInParent, 2f, 100f, 50f, 0f)]
    [InlineData(AspectMode.EnvelopeParent, 2f, 100f, 50f, 800f, 0f)]
    public void The_aspect_ratio_fitter_keeps_the_ratio_in_each_mode(
        AspectMode mode, float ratio, float width, float height, float parentWidth = 800f, float parentHeight = 600f)
    {
        var scene = new UiScene();
        SceneObject parent = scene.Element("Parent", new Vector2(540f, 960f), new Vector2(parentWidth, parentHeight));
        SceneObject child = scene.Element("Child", new Vector2(30f, 20f), new Vector2(100f, 50f), parent);
        // Read before the fitter exists, so that cases which must not move the child have
        // something to compare with.
        Vector3 before = child.Transform.Position;
        child.AddComponent<AspectRatioFitter>(f =>
        {
            f.Mode = mode;
            f.AspectRatio = ratio;
        });

        LayoutRebuilder.RebuildNow((RectTransform)parent.Transform);

        Assert.Equal(new Vector2(width, height), ((RectTransform)child.Transform).Size);
        // The pattern groups as "(FitInParent or EnvelopeParent) and width != 100". An expected
        // width of 100 marks the rows with unusable input, where the child must keep its place; in
        // the other parent-based rows it must end up centred on the parent.
        bool fitted = mode is AspectMode.FitInParent or AspectMode.EnvelopeParent && width != 100f;
        Assert.Equal(fitted ? parent.Transform.Position : before, child.Transform.Position);
    }

    [Fact]
    public void A_label_in_a_fitted_column_wraps_at_the_column_width_and_the_column_grows_with_it()
    {
        var scene = new UiScene();
        SceneObject column = scene.Element("Column", new Vector2(540f, 960f), new Vector2(400f, 10f));
        column.AddComponent<VerticalLayoutGroup>();
        column.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        Label label = column.CreateChild("Text", new RectTransform()).AddComponent<Label>(l =>
        {
            l.Font = TestFonts.Regular;
            l.Text = "A sentence long enough to wrap onto several lines inside the column.";
        });

        // A single frame has to be enough: the label first gets its width of 400, then wraps at
        // it, and only then can its height set the column's.
        scene.Runtime.RunFrame();

        Assert.Equal(400f, label.RectTransform.Size.X);
        Assert.True(label.Layout.Lines.Count > 1);
        // The label's preferred height is read after wrapping, so this fails if the column was
        // fitted to the height of one unwrapped line.
        Assert.Equal(label.PreferredSize.Y, ((RectTransform)column.Transform).Size.Y, 3);
    }

    [Fact]
    public void Disabled_groups_and_fitters_leave_sizes_alone_until_enabled_again()
    {
        var scene = new UiScene();
        SceneObject column = scene.Element("Column", new Vector2(540f, 960f), new Vector2(400f, 10f));
        VerticalLayoutGroup group = column.AddComponent<VerticalLayoutGroup>(g => g.ChildForceExpandHeight = false);
        ContentSizeFitter fitter = column.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        SceneObject item = Fixed(column, "Item", 100f, 70f);
        group.Enabled = false;
        fitter.Enabled = false;

        scene.Runtime.RunFrame();
        Assert.Equal(10f, ((RectTransform)column.Transform).Size.Y);
        // 100×100 is the size a new RectTransform starts with; the layout element only states a
        // preferred height of 70, which nothing applies while the group is off.
        Assert.Equal(new Vector2(100f, 100f), ((RectTransform)item.Transform).Size);

        group.Enabled = true;
        fitter.Enabled = true;
        LayoutRebuilder.RebuildNow((RectTransform)column.Transform);
        Assert.Equal(70f, ((RectTransform)column.Transform).Size.Y);
        // The width of 400 comes from force-expand across, which stays on, and the height of 70
        // from the preferred size.
        Assert.Equal(new Vector2(400f, 70f), ((RectTransform)item.Transform).Size);
    }

    [Fact]
    public void Updating_all_canvases_now_gives_final_positions_before_the_frame_lays_out()
    {
        var scene = new UiScene();
        // This first frame gives the canvas its scale before the row exists, so the row is laid
        // out only by the explicit update below.
        scene.Runtime.RunFrame();
        SceneObject row = scene.Element("Row", new Vector2(540f, 960f), new Vector2(600f, 100f));
        row.AddComponent<HorizontalLayoutGroup>();
        // The parent of the new Left element is the row itself, so Right becomes its sibling.
        // Right has no layout element and starts from a preferred width of zero.
        SceneObject right = Fixed(row, "Left", 100f, 100f).Parent!.CreateChild("Right", new RectTransform());

        Canvas.UpdateAllNow(scene.Runtime);

        // Both children expand: the 500 spare units are shared, so Left is 350 wide and Right 250, from x = 240.
        Assert.Equal(new Vector3((240f + 350f + 125f) * scene.Canvas.ScaleFactor, 960f * scene.Canvas.ScaleFactor, 0f), right.Transform.Position);
    }

    /// <summary>
    /// All rows use a constraint count of 2, and x and y belong to the probed cell. Two fixed
    /// columns make a block 420 wide in an inner 680, so centring shifts it by 130 and cell 3 sits
    /// at 10 + 130 + 220 = 360. Two fixed rows with five cells need three columns. The flexible
    /// minimum is one column, 220, and its preferred width suits a roughly square block: three
    /// columns for seven cells, two for four. An empty grid still reports one column's width but
    /// only its padding as height.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.Flexible, 7, LayoutAlignment.UpperLeft, 6, 10f, -330f, 340f, 220f, 660f)]
    [InlineData(GridConstraint.Flexible, 2, LayoutAlignment.UpperRight, 1, 490f, -110f, 120f, 220f, 440f)]
    [InlineData(GridConstraint.FixedColumnCount, 5, LayoutAlignment.UpperCenter, 3, 360f, -220f, 340f, 440f, 440f)]
    [InlineData(GridConstraint.FixedRowCount, 5, LayoutAlignment.UpperRight, 4, 270f, -220f, 230f, 660f, 660f)]
    [InlineData(GridConstraint.FixedRowCount, 0, LayoutAlignment.UpperLeft, -1, 0f, 0f, 20f, 220f, 220f)]
    [InlineData(GridConstraint.FixedColumnCount, 5, LayoutAlignment.LowerLeft, 3, 230f, -220f, 340f, 440f, 440f)]
    [InlineData(GridConstraint.Flexible, 4, LayoutAlignment.UpperLeft, 3, 10f, -220f, 230f, 220f, 440f, 680f)]
    [InlineData(GridConstraint.Flexible, 4, LayoutAlignment.UpperLeft, 3, 10f, -220f, 230f, 220f, 440f, 860f)]
    public void A_grid_takes_its_columns_from_its_constraint_and_places_the_block_by_its_alignment(
        GridConstraint constraint, int children, LayoutAlignment alignment, int probe, float x, float y, float height, float minWidth, float preferredWidth,
        float gridWidth = 700f)
    {
        // Flexible: 680 and 860 fit three 200-wide columns 20 apart inside 10 of padding each side, not two or four.
        var scene = new UiScene();
        SceneObject grid = scene.Element("Grid", new Vector2(540f, 960f), new Vector2(gridWidth, 10f));
        ((RectTransform)grid.Transform).Pivot = new Vector2(0.5f, 1f);
        GridLayoutGroup group = grid.AddComponent<GridLayoutGroup>(g =>
        {
            (g.CellSize, g.Spacing, g.Padding) = (new Vector2(200f, 100f), new Vector2(20f, 10f), LayoutPadding.All(10f));
            (g.Constraint, g.ConstraintCount, g.ChildAlignment) = (constraint, 2, alignment);
        });
        // The fitted height leaves no spare space down the grid, so a lower alignment gives the
        // same y as an upper one.
        grid.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        var cells = new List<SceneObject>();
        for (int i = 0; i < children; i++)
        {
            cells.Add(grid.CreateChild($"Cell{i}", new RectTransform()));
        }

        LayoutRebuilder.RebuildNow((RectTransform)grid.Transform);

        Assert.Equal(height, ((RectTransform)grid.Transform).Size.Y);
        Assert.Equal(new LayoutSizes(minWidth, preferredWidth, 0f), group.GetSizes(LayoutAxis.Horizontal));
        // A probe of -1 marks the case without children, where there is no cell to check.
        if (probe >= 0)
        {
            Assert.Equal(new Rect(x, y, 200f, 100f), RelativeToTopLeft(grid, cells[probe]));
        }
    }

    [Fact]
    public void A_row_adds_its_children_up_along_and_takes_the_largest_across()
    {
        var scene = new UiScene();
        SceneObject row = scene.Element("Row", new Vector2(540f, 960f), new Vector2(600f, 200f));
        HorizontalLayoutGroup group = row.AddComponent<HorizontalLayoutGroup>(g =>
        {
            (g.Padding, g.Spacing, g.ChildAlignment) = (new LayoutPadding(20f, 30f, 40f, 50f), 10f, LayoutAlignment.UpperCenter);
            (g.ChildForceExpandWidth, g.ChildForceExpandHeight) = (false, false);
        });
        // Sets all six sizes on the child, so nothing in the expected sums comes from defaults.
        SceneObject Child(string name, float minW, float prefW, float flexW, float minH, float prefH, float flexH)
        {
            SceneObject child = row.CreateChild(name, new RectTransform());
            child.AddComponent<LayoutElement>(e => (e.MinWidth, e.PreferredWidth, e.FlexibleWidth, e.MinHeight, e.PreferredHeight, e.FlexibleHeight) =
                (minW, prefW, flexW, minH, prefH, flexH));
            return child;
        }

        SceneObject a = Child("A", 30f, 100f, 0f, 10f, 40f, 0f);
        SceneObject b = Child("B", 20f, 50f, 2f, 25f, 35f, 1f);
        SceneObject c = Child("C", 40f, 40f, 0f, 5f, 60f, 0f);
        LayoutRebuilder.RebuildNow((RectTransform)row.Transform);

        // Along the row the children's sizes add up, plus 20 + 30 of padding and two gaps of 10.
        // Across, the largest child value counts, plus 40 + 50 of padding and no spacing.
        Assert.Equal(new LayoutSizes(90f + 50f + 20f, 190f + 50f + 20f, 2f), group.GetSizes(LayoutAxis.Horizontal));
        Assert.Equal(new LayoutSizes(25f + 90f, 60f + 90f, 1f), group.GetSizes(LayoutAxis.Vertical));

        // 530 units for three children: each gets its preferred width and the flexible one the 340 left over; across,
        // the flexible one fills the 110 inner height and the others stop at their preferred height.
        Assert.Equal(new Rect(20f, -80f, 100f, 40f), RelativeToTopLeft(row, a));
        // B starts after A and one gap at 20 + 100 + 10 = 130 and is 50 + 340 = 390 wide. It takes
        // all the spare width, so the centre alignment has nothing to shift.
        Assert.Equal(new Rect(130f, -150f, 390f, 110f), RelativeToTopLeft(row, b));
        Assert.Equal(new Rect(530f, -100f, 40f, 60f), RelativeToTopLeft(row, c));

        foreach (SceneObject child in new[] { a, b, c })
        {
            child.SetActive(false);
        }

        LayoutRebuilder.RebuildNow((RectTransform)row.Transform);
        // Inactive children drop out together with their gaps, which leaves only the horizontal
        // padding of 50.
        Assert.Equal(new LayoutSizes(50f, 50f, 0f), group.GetSizes(LayoutAxis.Horizontal));
    }

    /// <summary>
    /// Without expansion the 160-wide block is centred at (400 - 160) / 2 = 120, and B follows at
    /// 230. With expansion the spare 240 is split evenly: A is centred in a share of 220 at x = 60,
    /// and B in a share of 170 that starts at 230, giving 290. Across, a height of 40 centred in
    /// 100 gives y = -30 - 40 = -70.
    /// </summary>
    [Theory]
    [InlineData(false, false, 120f, -70f, 40f, 230f)]
    [InlineData(true, false, 60f, -70f, 40f, 290f)]
    [InlineData(false, true, 120f, -100f, 100f, 230f)]
    public void Children_of_a_group_that_does_not_size_them_keep_their_size_and_are_placed_by_the_alignment(
        bool expandWidth, bool controlHeight, float aX, float aY, float aHeight, float bX)
    {
        // Two children 100 and 50 wide in a 400-wide row, 10 apart, centred; force-expanded, each sits in the middle
        // of its share. Across, they keep their heights unless the group sizes them, then they fill the 100.
        var scene = new UiScene();
        SceneObject row = scene.Element("Row", new Vector2(540f, 960f), new Vector2(400f, 100f));
        row.AddComponent<HorizontalLayoutGroup>(g =>
        {
            (g.ControlChildWidth, g.ControlChildHeight, g.Spacing) = (false, controlHeight, 10f);
            (g.ChildForceExpandWidth, g.ChildForceExpandHeight, g.ChildAlignment) = (expandWidth, true, LayoutAlignment.MiddleCenter);
        });
        SceneObject a = row.CreateChild("A", new RectTransform { SizeDelta = new Vector2(100f, 40f) });
        row.CreateChild("B", new RectTransform { SizeDelta = new Vector2(50f, 80f) });

        LayoutRebuilder.RebuildNow((RectTransform)row.Transform);

        Assert.Equal(new Rect(aX, aY, 100f, aHeight), RelativeToTopLeft(row, a));
        Assert.Equal(bX, RelativeToTopLeft(row, row.Children[1]).X);
    }

    /// <summary>
    /// Only A and B count: two minimum heights of 30 make 60, and two preferred heights of 100 make
    /// 200. The 500-high badge would show up at once in the preferred case if it were included.
    /// </summary>
    [Theory]
    [InlineData(FitMode.MinSize, 60f)]
    [InlineData(FitMode.PreferredSize, 200f)]
    public void A_fitter_takes_the_min_or_the_preferred_size_and_ignored_children_are_left_out(FitMode fit, float height)
    {
        var scene = new UiScene();
        SceneObject column = scene.Element("Column", new Vector2(540f, 960f), new Vector2(400f, 10f));
        column.AddComponent<VerticalLayoutGroup>(g => g.ChildForceExpandHeight = false);
        column.AddComponent<ContentSizeFitter>(f => f.VerticalFit = fit);
        foreach (string name in new[] { "A", "B" })
        {
            Fixed(column, name, 100f, 100f).GetComponent<LayoutElement>()!.MinHeight = 30f;
        }

        SceneObject badge = Fixed(column, "Badge", 50f, 500f);
        LayoutElement badgeElement = badge.GetComponent<LayoutElement>()!;
        badgeElement.IgnoreLayout = true;
        ((RectTransform)badge.Transform).SizeDelta = new Vector2(50f, 50f);

        LayoutRebuilder.RebuildNow((RectTransform)column.Transform);
        Assert.Equal(height, ((RectTransform)column.Transform).Size.Y);
        // The badge keeps the size set by hand, which shows that the group neither measures nor
        // arranges an ignored child.
        Assert.Equal(new Vector2(50f, 50f), ((RectTransform)badge.Transform).Size);

        badgeElement.Enabled = false;
        LayoutRebuilder.RebuildNow((RectTransform)column.Transform);
        Assert.Equal(400f, ((RectTransform)badge.Transform).Size.X); // a disabled element no longer takes its child out
    }

    /// <summary>
    /// Adds a child that states only preferred sizes. Minimum and flexible sizes stay unset, so
    /// tests that need them set them on the returned child's layout element.
    /// </summary>
    private static SceneObject Fixed(SceneObject parent, string name, float width, float height)
    {
        SceneObject child = parent.CreateChild(name, new RectTransform());
        child.AddComponent<LayoutElement>(e =>
        {
            e.PreferredWidth = width;
            e.PreferredHeight = height;
        });
        return child;
    }

    private static float Width(SceneObject node) => ((RectTransform)node.Transform).Size.X;

    /// <summary>The child's rectangle in its parent's space, measured from the parent's top-left corner.</summary>
    private static Rect RelativeToTopLeft(SceneObject parent, SceneObject child)
    {
        var rect = (RectTransform)child.Transform;
        // The local matrix maps zero to the child's pivot in the parent's space. Adding the
        // child's own rectangle offset moves from the pivot to its bottom-left corner, so the
        // result holds for any pivot.
        Vector3 origin = Vector3.Transform(Vector3.Zero, rect.LocalMatrix);
        Rect p = ((RectTransform)parent.Transform).Rect, r = rect.Rect;
        // Subtracting the parent's left and top edges moves the origin to its top-left corner. For
        // the header in the padded column, the bottom edge lies 40 + 80 below the top, so y is
        // -120.
        return new Rect(origin.X + r.X - p.X, origin.Y + r.Y - p.YMax, r.Width, r.Height);
    }

    /// <summary>
    /// Logs each call under its object's name and does no layout itself. It reports zero sizes, so
    /// the log depends only on the order in which the rebuild visits the groups.
    /// </summary>
    private sealed class RecordingGroup(List<string> log) : LayoutGroup
    {
        protected override LayoutSizes MeasureChildren(LayoutAxis axis)
        {
            log.Add($"measure {axis} {Name}");
            return default;
        }

        protected override void ArrangeChildren(LayoutAxis axis, Rect own) => log.Add($"arrange {axis} {Name}");
    }
}

using System.Numerics;
using Harvester.Platform.Scenes;

namespace Harvester.Platform.UI;

/// <summary>
/// The keyboard and gamepad focus: one button among the reachable buttons of the focus scope on top. It moves
/// by direction to the nearest button that way, or in order (Tab), and presses the focused button. The game
/// feeds it from whatever devices it reads; the host draws the focus ring round <see cref="Focused"/>.
/// </summary>
/// <remarks>
/// A button counts as reachable when a press at its centre would land on it: a cover laid over a button (a
/// market already open) keeps the focus off it as it keeps the pointer off. Scrolled-away entries of a masked
/// list are still reachable, so the focus can walk along the list and bring them into view.
/// </remarks>
public sealed class FocusNavigator
{
    private static readonly Type ScopeType = typeof(FocusScope);

    private readonly Engine engine;
    private readonly List<Button> candidates = new();
    private readonly List<Button> ordered = new();
    private readonly List<int> rowOf = new();

    // The on-request scope the player stepped into, until another scope comes up or the player backs out.
    private FocusScope? requested;

    // The frame in which the focused button went out of play and the focus was handed on: a press in that
    // frame was aimed at the lost button, never at the one that took over.
    private long handedOnFrame = -1;

    internal FocusNavigator(Engine engine) => this.engine = engine;

    /// <summary>The scope on top, or null when no scope is shown (plain play).</summary>
    public FocusScope? Scope { get; private set; }

    /// <summary>Whether the scope on top is a screen that wants the player's answer (not play or an offer beside it).</summary>
    public bool ScreenOnTop => Scope is { Layer: >= FocusScope.ScreenLayer };

    /// <summary>The focused button, or null.</summary>
    public Button? Focused { get; private set; }

    /// <summary>Called once per frame after the pointer: follows the scope on top and drops a focus gone out of reach.</summary>
    internal void Update()
    {
        var top = FindTopScope();
        if (requested is not null && !ReferenceEquals(top, requested))
        {
            requested = null;
            top = FindTopScope();
        }
        if (!ReferenceEquals(top, Scope))
        {
            Scope = top;
            SetFocus(top is null ? null : StartingButton(top));
            return;
        }
        if (top is null) return;
        if (Focused is null) SetFocus(StartingButton(top));
        else if (!IsNavigable(Focused, top))
        {
            // A step button that reaches its end (volume at 0%) hands the focus along its row, not to the screen's first button.
            SetFocus(RowNeighbour(Focused, top) ?? StartingButton(top));
            handedOnFrame = engine.Time.FrameCount;
        }
    }

    /// <summary>
    /// Moves the focus in a direction; false when there is nothing that way. The buttons form rows, read from the
    /// layout: Left and Right stay in the focused button's row, Up and Down go to the row above or below (in
    /// reading order), to its button nearest across. A scope with <see cref="FocusScope.FreeLayout"/> moves to the
    /// nearest button that way instead, rows or not.
    /// </summary>
    public bool Move(FocusDirection direction)
    {
        Update();
        if (Scope is null) return false;
        if (Focused is null) return SetFocus(StartingButton(Scope), moved: true) is not null;
        Collect(Scope);
        var best = Scope.FreeLayout ? NearestThatWay(direction)
            : direction is FocusDirection.Left or FocusDirection.Right ? AlongRow(direction == FocusDirection.Right ? 1f : -1f)
            : InNextRow(direction == FocusDirection.Down ? 1 : -1);
        candidates.Clear();
        if (best is null) return false;
        SetFocus(best, moved: true);
        return true;
    }

    /// <summary>Whether two buttons stand in one row: the centre of either lies within the other's height.</summary>
    private static bool SameRow(Rect a, Rect b)
    {
        float ca = a.Center.Y, cb = b.Center.Y;
        return (cb >= a.Y && cb <= a.YMax) || (ca >= b.Y && ca <= b.YMax);
    }

    private static Rect RectOf(Button b) => b.SceneObject.GetComponent<RectTransform>()?.ScreenRect ?? default;

    /// <summary>The nearest candidate in the focused button's row on the side <paramref name="sign"/> (+1 right).</summary>
    private Button? AlongRow(float sign)
    {
        var from = RectOf(Focused!);
        Button? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var b in candidates)
        {
            if (ReferenceEquals(b, Focused)) continue;
            var r = RectOf(b);
            if (!SameRow(from, r)) continue;
            float along = (r.Center.X - from.Center.X) * sign;
            if (along <= 1f || along >= bestDistance) continue;
            bestDistance = along;
            best = b;
        }
        return best;
    }

    /// <summary>
    /// The button nearest across in the row after (+1, downwards) or before (-1) the focused button's. Rows are
    /// taken top to bottom: each row is led by its topmost button and holds the buttons level with that one.
    /// </summary>
    private Button? InNextRow(int step)
    {
        // Top to bottom, left to right within a height: reading order. Insertion sort: a screen has a handful of buttons.
        ordered.Clear();
        foreach (var b in candidates)
        {
            var c = RectOf(b).Center;
            int at = ordered.Count;
            while (at > 0 && ReadsAfter(RectOf(ordered[at - 1]).Center, c)) at--;
            ordered.Insert(at, b);
        }
        rowOf.Clear();
        int row = -1;
        Rect lead = default;
        foreach (var b in ordered)
        {
            var r = RectOf(b);
            if (row < 0 || !SameRow(lead, r))
            {
                row++;
                lead = r;
            }
            rowOf.Add(row);
        }
        int mine = ordered.IndexOf(Focused!);
        Button? best = null;
        if (mine >= 0)
        {
            int target = rowOf[mine] + step;
            float x = RectOf(Focused!).Center.X;
            float bestAcross = float.PositiveInfinity;
            for (int i = 0; i < ordered.Count; i++)
            {
                if (rowOf[i] != target) continue;
                float across = MathF.Abs(RectOf(ordered[i]).Center.X - x);
                if (across >= bestAcross) continue;
                bestAcross = across;
                best = ordered[i];
            }
        }
        ordered.Clear();
        rowOf.Clear();
        return best;
    }

    private static bool ReadsAfter(Vector2 a, Vector2 b) => a.Y < b.Y || (a.Y == b.Y && a.X > b.X);

    /// <summary>The nearest candidate that way, straight ahead before off to the side (a free layout).</summary>
    private Button? NearestThatWay(FocusDirection direction)
    {
        var from = Centre(Focused!);
        var axis = direction switch
        {
            FocusDirection.Up => Vector2.UnitY,
            FocusDirection.Down => -Vector2.UnitY,
            FocusDirection.Left => -Vector2.UnitX,
            _ => Vector2.UnitX,
        };
        Button? best = null;
        float bestCost = float.PositiveInfinity;
        foreach (var b in candidates)
        {
            if (ReferenceEquals(b, Focused)) continue;
            var d = Centre(b) - from;
            float along = Vector2.Dot(d, axis);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * axis.Y - d.Y * axis.X);
            float cost = along + 2f * across;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = b;
            }
        }
        return best;
    }

    /// <summary>Moves the focus to the next (+1) or previous (-1) button in screen order, round the end.</summary>
    public bool Step(int delta)
    {
        Update();
        if (Scope is null && FindTopScope(onRequest: true) is { } asked)
        {
            // Stepping with nothing focused steps into the screen of play.
            requested = asked;
            Update();
            if (Focused is not null && delta < 0) Step(delta);
            return Focused is not null;
        }
        if (Scope is null) return false;
        Collect(Scope);
        int n = candidates.Count;
        Button? next = null;
        if (n > 0)
        {
            int at = Focused is null ? -1 : candidates.IndexOf(Focused);
            int i = at < 0 ? (delta >= 0 ? 0 : n - 1) : ((at + Math.Sign(delta)) % n + n) % n;
            next = candidates[i];
        }
        candidates.Clear();
        if (next is null) return false;
        SetFocus(next, moved: true);
        return true;
    }

    /// <summary>Presses the focused button; false when nothing is focused or it refused.</summary>
    public bool Submit()
    {
        Update();
        if (handedOnFrame == engine.Time.FrameCount) return false;
        return Focused is not null && Focused.Click();
    }

    /// <summary>Presses the top scope's back button; false when it has none (the game decides what back means then).</summary>
    public bool Back()
    {
        Update();
        if (Scope is not null && ReferenceEquals(Scope, requested) && Scope.BackButton is null)
        {
            // Back out of the screen of play's focus; the next back is the game's own.
            requested = null;
            Update();
            return true;
        }
        return Scope?.BackButton is { } back && back.IsActiveAndEnabled && back.Click();
    }

    /// <summary>Focuses a button of the scope on top (the pointer pressed it, or the game chose it).</summary>
    public bool Focus(Button button) => Focus(button, moved: true);

    /// <summary>The pointer pressed a button: it takes the focus, and stays where the pointer left it.</summary>
    internal bool FocusFromPointer(Button button) => Focus(button, moved: false);

    private bool Focus(Button button, bool moved)
    {
        ArgumentNullException.ThrowIfNull(button);
        Update();
        if (Scope is null || !IsNavigable(button, Scope)) return false;
        SetFocus(button, moved);
        return true;
    }

    /// <summary>Every reachable button of the scope on top, in screen order (for tests and the bot).</summary>
    public void GetButtons(List<Button> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        Update();
        if (Scope is null) return;
        Collect(Scope);
        results.AddRange(candidates);
        candidates.Clear();
    }

    /// <summary>Focuses a button; <paramref name="moved"/> (the player moved it there) tells the button's receivers.
    /// A focus that only follows a screen coming up leaves the screen as it opened.</summary>
    private Button? SetFocus(Button? button, bool moved = false)
    {
        if (ReferenceEquals(button, Focused)) return button;
        Focused = button;
        if (button is null) return null;
        if (Scope is not null) Scope.LastFocused = button;
        if (!moved) return button;
        var components = button.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IFocusReceiver receiver && components[i].IsActiveAndEnabled)
            {
                try { receiver.OnFocused(); }
                catch (Exception e) { engine.ReportError(components[i], "focus", e); }
            }
        }
        return button;
    }

    private Button? StartingButton(FocusScope scope)
    {
        if (scope.LastFocused is { } last && IsNavigable(last, scope)) return last;
        if (scope.DefaultButton is { } preferred && IsNavigable(preferred, scope)) return preferred;
        Collect(scope);
        var first = candidates.Count > 0 ? candidates[0] : null;
        candidates.Clear();
        return first;
    }

    /// <summary>The nearest reachable button level with <paramref name="lost"/> (its centre within the lost button's height), or null.</summary>
    private Button? RowNeighbour(Button lost, FocusScope scope)
    {
        var rect = lost.SceneObject.GetComponent<RectTransform>()?.ScreenRect;
        if (rect is not { } r) return null;
        Collect(scope);
        Button? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var b in candidates)
        {
            var c = Centre(b);
            if (c.Y < r.Y || c.Y > r.YMax) continue;
            float distance = MathF.Abs(c.X - r.Center.X);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = b;
            }
        }
        candidates.Clear();
        return best;
    }

    /// <summary>The scope on top; on-request scopes count only once stepped into, or only they when <paramref name="onRequest"/>.</summary>
    private FocusScope? FindTopScope(bool onRequest = false)
    {
        var scopes = engine.Objects.OfType(ScopeType);
        FocusScope? top = null;
        int topOrder = 0;
        for (int i = 0; i < scopes.Count; i++)
        {
            if (scopes[i] is not FocusScope scope || !scope.IsActiveAndEnabled || !scope.SceneObject.IsAlive) continue;
            if (onRequest ? !scope.OnRequest : scope.OnRequest && !ReferenceEquals(scope, requested)) continue;
            int order = CanvasOrder(scope.SceneObject);
            if (top is null || IsAbove(scope, order, top, topOrder))
            {
                top = scope;
                topOrder = order;
            }
        }
        return top;
    }

    private static bool IsAbove(FocusScope a, int aOrder, FocusScope b, int bOrder)
    {
        if (aOrder != bOrder) return aOrder > bOrder;
        if (a.Layer != b.Layer) return a.Layer > b.Layer;
        return DrawnAfter(a.SceneObject, b.SceneObject);
    }

    private static int CanvasOrder(SceneObject o)
    {
        int order = 0;
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p.GetComponent<Canvas>() is { } canvas) order = canvas.SortOrder;
        }
        return order;
    }

    /// <summary>Whether <paramref name="a"/> is drawn after <paramref name="b"/> on the same canvas: a child after its parent, later siblings after earlier ones.</summary>
    internal static bool DrawnAfter(SceneObject a, SceneObject b)
    {
        int da = Depth(a), db = Depth(b);
        var x = a;
        var y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        if (ReferenceEquals(x, y)) return Depth(a) > Depth(b);
        while (!ReferenceEquals(x.Parent, y.Parent))
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        if (x.Parent is null) return x.Id > y.Id; // roots: the one made later
        return x.Transform.GetSiblingIndex() > y.Transform.GetSiblingIndex();
    }

    private static int Depth(SceneObject o)
    {
        int d = 0;
        for (var p = o.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    private bool IsNavigable(Button button, FocusScope scope) =>
        button.IsActiveAndEnabled && button.Interactable && button.Navigable && button.SceneObject.IsAlive
        && ScopeOf(button.SceneObject) == scope && IsReachable(button);

    private static FocusScope? ScopeOf(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p.GetComponent<FocusScope>() is { } scope && scope.IsActiveAndEnabled) return scope;
        }
        return null;
    }

    private bool IsReachable(Button button)
    {
        var rt = button.SceneObject.GetComponent<RectTransform>();
        if (rt is null) return false;
        var hit = engine.Ui.Raycast(rt.ScreenRect.Center, throughMasks: true);
        for (var o = hit?.SceneObject; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, button.SceneObject)) return true;
        }
        return false;
    }

    private void Collect(FocusScope scope)
    {
        candidates.Clear();
        CollectUnder(scope.SceneObject, scope);
        // A close button off in a corner is the way out: Tab reaches it after the panel's choices, whatever
        // order the panel was built in. One in a row or a column of other buttons keeps its place there.
        if (scope.BackButton is { } back && candidates.IndexOf(back) is var at && at >= 0 && at < candidates.Count - 1 && StandsApart(back))
        {
            candidates.RemoveAt(at);
            candidates.Add(back);
        }
    }

    /// <summary>Whether no other candidate stands level with the button or straight above or below it.</summary>
    private bool StandsApart(Button button)
    {
        var r = button.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        foreach (var b in candidates)
        {
            if (ReferenceEquals(b, button)) continue;
            var c = Centre(b);
            if ((c.Y >= r.Y && c.Y <= r.YMax) || (c.X >= r.X && c.X <= r.XMax)) return false;
        }
        return true;
    }

    private void CollectUnder(SceneObject o, FocusScope scope)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.GetComponent<FocusScope>() is { } inner && !ReferenceEquals(inner, scope) && inner.IsActiveAndEnabled) return;
        if (o.GetComponent<Button>() is { } button && IsNavigable(button, scope)) candidates.Add(button);
        for (int i = 0; i < o.ChildCount; i++) CollectUnder(o.GetChild(i), scope);
    }

    private static Vector2 Centre(Button b) => b.SceneObject.GetComponent<RectTransform>()?.ScreenRect.Center ?? Vector2.Zero;
}

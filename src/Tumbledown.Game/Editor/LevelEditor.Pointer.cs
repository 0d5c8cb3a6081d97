/*
 * Turns each frame's mouse and key state into edits, selection and camera moves. Update lets an
 * open files panel take all the input; otherwise it runs the key commands, then pans and zooms,
 * then follows a press from Press through Drag to the release, where the history is sealed. Press
 * leaves what it grabbed in dragChain and dragPoint, selected or boundsCorner, and Drag works on
 * that with the snapped pointer. Level changes go through history.Do, those of a drag under
 * DragKey.
 */
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Input;
using Tumbledown.Engine.UI;

namespace Tumbledown.Game.Editor;

/// <summary>The mouse and keys in the editor's view: left edits with the tool, right or middle pans, the wheel zooms.</summary>
public sealed partial class LevelEditor
{
    const string DragKey = "drag";
    /// <summary>
    /// True from a press outside the UI until the release, so a drag begun on the level goes on
    /// over a panel, and one begun on a panel edits nothing.
    /// </summary>
    bool editing;
    bool panning;
    Vector2 panAnchor;
    Vector2 boundsCorner;
    int dragChain = -1;
    int dragPoint = -1;

    protected override void Update()
    {
        // Comes ahead of the early returns, so recovery keeps ticking while the files panel is
        // open or there is no view.
        recovery?.Tick(Time.UnscaledTime);
        var input = Runtime.Current.GetSystem<InputSystem>().State;
        if (FilesOpen)
        {
            TypeName(input);
            return;
        }
        Keys(input);
        if (view == null)
            return;
        Pan(input);
        if (input.Wheel != 0f && !UICamera.IsOverUI)
            Zoom(input.Wheel);
        var world = Input.PointerWorldPosition;
        if (input.PointerPressed && !UICamera.IsOverUI)
        {
            editing = true;
            Press(world);
        }
        else if (input.PointerDown && editing)
        {
            Drag(world);
        }
        else if (input.PointerReleased && editing)
        {
            editing = false;
            dragChain = dragPoint = -1;
            history.Seal();
        }
    }

    void Pan(InputState input)
    {
        if (!input.SecondaryDown)
        {
            panning = false;
            return;
        }
        // The anchor is a world point, noted in the first frame. Grabbed at x = 5 with the pointer
        // now over x = 7, the view moves by -2, which brings 5 back under the pointer.
        var at = Input.PointerWorldPosition;
        if (!panning)
        {
            panning = true;
            panAnchor = at;
            return;
        }
        // The point grabbed stays under the pointer.
        view!.Transform.Position += new Vector3(panAnchor - at, 0f);
    }

    float PickRadius => MarkSize * 1.5f;

    void Press(Vector2 world)
    {
        // Placing uses the snapped point but picking the raw one, so that snapping cannot pull the
        // pointer away from the mark under it.
        var p = Snapped(world);
        switch (EditorSession.Tool)
        {
            case EditorTool.Ground:
                PressGround(world, p);
                break;
            case EditorTool.Place:
                PressPlace(world, p);
                break;
            case EditorTool.VehicleSpawn:
                history.Do(l => l.VehicleSpawn = p, DragKey);
                break;
            case EditorTool.NoVehicleSpawn:
                history.Do(l => l.NoVehicleSpawn = p, DragKey);
                break;
            case EditorTool.Bounds:
                // No edit yet, as a single corner has no area; Drag makes the box.
                boundsCorner = p;
                break;
        }
    }

    void PressGround(Vector2 world, Vector2 p)
    {
        if (NearestPoint(world, out dragChain, out dragPoint))
        {
            activeChain = dragChain;
            Redraw();
            return;
        }
        if (activeChain < 0)
        {
            history.Do(l =>
            {
                var chain = new GroundChain();
                chain.Points.Add(p);
                l.Ground.Add(chain);
            });
            // Counts on Do having added the chain, which makes it the last one. Its point is
            // grabbed at once, so the same press can drag it.
            activeChain = Level.Ground.Count - 1;
            dragChain = activeChain;
            dragPoint = 0;
            Redraw();
            return;
        }
        int c = activeChain;
        // Puts the point in by x, from left to right: among points at 0, 4 and 8, one at 6 gets
        // index 2, one at 9 finds nothing greater and goes last, and one at 4 goes in after its
        // equal.
        int at = Level.Ground[c].Points.FindIndex(q => q.X > p.X);
        at = at < 0 ? Level.Ground[c].Points.Count : at;
        history.Do(l => l.Ground[c].Points.Insert(at, p));
        dragChain = c;
        dragPoint = at;
    }

    void PressPlace(Vector2 world, Vector2 p)
    {
        int hit = NearestPiece(world);
        if (hit >= 0)
        {
            selected = hit;
            field = 0;
            Redraw();
            return;
        }
        if (palette.Templates.Count == 0)
            return;
        string template = palette.Templates[EditorSession.Template % palette.Templates.Count];
        history.Do(l => l.Placed.Add(new PlacedTemplate { Template = template, Position = p }));
        selected = Level.Placed.Count - 1;
        field = 0;
        Redraw();
    }

    void Drag(Vector2 world)
    {
        var p = Snapped(world);
        switch (EditorSession.Tool)
        {
            // Keys runs earlier in the same Update and may undo in the middle of a drag, so the
            // grabbed point is checked to exist before it is moved.
            case EditorTool.Ground when dragChain >= 0 && dragChain < Level.Ground.Count && dragPoint < Level.Ground[dragChain].Points.Count:
                // A pointer resting on the same snapped point makes no edit.
                if (Level.Ground[dragChain].Points[dragPoint] != p)
                {
                    int c = dragChain, i = dragPoint;
                    history.Do(l => l.Ground[c].Points[i] = p, DragKey);
                }
                break;
            case EditorTool.Place when selected >= 0:
                if (Level.Placed[selected].Position != p)
                {
                    int s = selected;
                    history.Do(l => l.Placed[s].Position = p, DragKey);
                }
                break;
            case EditorTool.VehicleSpawn when Level.VehicleSpawn != p:
                history.Do(l => l.VehicleSpawn = p, DragKey);
                break;
            case EditorTool.NoVehicleSpawn when Level.NoVehicleSpawn != p:
                history.Do(l => l.NoVehicleSpawn = p, DragKey);
                break;
            case EditorTool.Bounds:
                // Sorting each axis lets the box be drawn in any direction: corner (5, 1) dragged
                // to (2, 4) gives x 2 to 5 and y 1 to 4.
                var box = new ScatterBounds(MathF.Min(boundsCorner.X, p.X), MathF.Max(boundsCorner.X, p.X), MathF.Min(boundsCorner.Y, p.Y), MathF.Max(boundsCorner.Y, p.Y));
                if (box.HasArea && Level.Bounds != box)
                    history.Do(l => l.Bounds = box, DragKey);
                break;
        }
    }

    bool NearestPoint(Vector2 world, out int chain, out int point)
    {
        chain = point = -1;
        // Both sides of the comparison are squared, which spares the root and keeps the order.
        // With <= the later of two equally near points wins.
        float best = PickRadius * PickRadius;
        for (int c = 0; c < Level.Ground.Count; c++)
        {
            var points = Level.Ground[c].Points;
            for (int i = 0; i < points.Count; i++)
            {
                float d = Vector2.DistanceSquared(points[i], world);
                if (d <= best)
                {
                    best = d;
                    chain = c;
                    point = i;
                }
            }
        }
        return chain >= 0;
    }

    int NearestPiece(Vector2 world)
    {
        int hit = -1;
        // The reach is twice PickRadius but at least 2 units, measured to the piece's position: a
        // PickRadius of 0.6 gives 2, one of 1.5 gives 3.
        float best = MathF.Max(2f, PickRadius * 2f);
        best *= best;
        for (int i = 0; i < Level.Placed.Count; i++)
        {
            float d = Vector2.DistanceSquared(Level.Placed[i].Position, world);
            if (d <= best)
            {
                best = d;
                hit = i;
            }
        }
        return hit;
    }

    void DeleteUnderPointer()
    {
        if (EditorSession.Tool == EditorTool.Ground && NearestPoint(Input.PointerWorldPosition, out int c, out int i))
        {
            history.Do(l =>
            {
                l.Ground[c].Points.RemoveAt(i);
                // The last point takes its line with it, so deleting points leaves no empty line
                // behind.
                if (l.Ground[c].Points.Count == 0)
                    l.Ground.RemoveAt(c);
            });
            return;
        }
        DeleteSelected();
    }

    void Keys(InputState input)
    {
        bool ctrl = input.GetKey(Key.LeftControl);
        bool shift = input.GetKey(Key.LeftShift);
        // This chain runs at most one command a frame, the first that matches. C asks for control
        // to be up, so Ctrl+C copies nothing.
        if (ctrl && input.GetKeyDown(Key.Z))
            Undo();
        else if (ctrl && input.GetKeyDown(Key.Y))
            Redo();
        else if (ctrl && input.GetKeyDown(Key.S))
            Save();
        else if (ctrl && input.GetKeyDown(Key.O))
            Open();
        else if (input.GetKeyDown(Key.F5))
            Play();
        else if (input.GetKeyDown(Key.Escape))
            Back();
        else if (input.GetKeyDown(Key.Delete) || input.GetKeyDown(Key.Backspace))
            DeleteUnderPointer();
        else if (!ctrl && input.GetKeyDown(Key.C))
            CopySelected();
        else if (input.GetKeyDown(Key.R))
            Turn(shift ? -15f : 15f);
        else if (input.GetKeyDown(Key.T))
            Grow(shift ? 1f / 1.1f : 1.1f);
        else if (input.GetKeyDown(Key.G))
            ToggleSnap();
        else if (input.GetKeyDown(Key.N))
            NewLine();
        else if (input.GetKeyDown(Key.Tab))
            NextField();
        else if (input.GetKeyDown(Key.Up))
            Nudge(1);
        else if (input.GetKeyDown(Key.Down))
            Nudge(-1);
        else if (input.GetKeyDown(Key.Right))
            NextTemplate();
        else if (input.GetKeyDown(Key.Left))
            PreviousTemplate();
        // Stands apart from the chain above. D1 to D5 become the tool values 0 to 4, D3 giving 2,
        // so it relies on the order of both enums.
        for (int i = 0; i < 5; i++)
        {
            if (input.GetKeyDown(Key.D1 + i))
                Choose((EditorTool)i);
        }
    }
}

namespace Tumbledown.Game.Editor;

/// <summary>
/// The level being edited and every step back and forward: each action keeps a copy of the level
/// as it was, so undo puts back exactly that. Steps of one drag share a key and make one step.
/// </summary>
public sealed class EditHistory
{
    public const int DefaultCapacity = 256;

    readonly LinkedList<EditedLevel> undo = new();
    readonly Stack<EditedLevel> redo = new();
    readonly int capacity;
    string? openKey;

    public EditHistory(EditedLevel start, int capacity = DefaultCapacity)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Current = start;
        this.capacity = capacity;
    }

    /// <summary>A history taken up again: <paramref name="undoSteps"/> oldest first, <paramref name="redoSteps"/> the next redo first.</summary>
    public EditHistory(EditedLevel current, IEnumerable<EditedLevel> undoSteps, IEnumerable<EditedLevel> redoSteps, int capacity = DefaultCapacity)
        : this(current, capacity)
    {
        foreach (var step in undoSteps)
        {
            undo.AddLast(step);
            if (undo.Count > capacity)
                undo.RemoveFirst();
        }
        foreach (var step in redoSteps.Reverse())
            redo.Push(step);
    }

    public EditedLevel Current { get; private set; }

    /// <summary>The levels undo goes back to, oldest first.</summary>
    public IEnumerable<EditedLevel> UndoSteps => undo;

    /// <summary>The levels redo goes forward to, the next first.</summary>
    public IEnumerable<EditedLevel> RedoSteps => redo;

    public int UndoCount => undo.Count;

    public int RedoCount => redo.Count;

    /// <summary>Raised after every change of <see cref="Current"/>: an edit, an undo or a redo.</summary>
    public event Action? Changed;

    /// <summary>
    /// Applies <paramref name="edit"/> as a new step. With a <paramref name="mergeKey"/> equal to the
    /// last step's, it joins that step, so a drag undoes in one go.
    /// </summary>
    public void Do(Action<EditedLevel> edit, string? mergeKey = null)
    {
        ArgumentNullException.ThrowIfNull(edit);
        if (mergeKey == null || mergeKey != openKey || undo.Count == 0)
        {
            undo.AddLast(Current.Clone());
            if (undo.Count > capacity)
                undo.RemoveFirst();
        }
        openKey = mergeKey;
        redo.Clear();
        edit(Current);
        Changed?.Invoke();
    }

    /// <summary>Ends a merged run: the next edit with the same key is a step of its own.</summary>
    public void Seal() => openKey = null;

    public bool Undo()
    {
        if (undo.Count == 0)
            return false;
        redo.Push(Current);
        Current = undo.Last!.Value;
        undo.RemoveLast();
        openKey = null;
        Changed?.Invoke();
        return true;
    }

    public bool Redo()
    {
        if (redo.Count == 0)
            return false;
        undo.AddLast(Current);
        Current = redo.Pop();
        openKey = null;
        Changed?.Invoke();
        return true;
    }
}

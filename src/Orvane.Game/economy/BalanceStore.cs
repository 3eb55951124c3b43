using System.Buffers;
using System.Buffers.Binary;
using System.Collections;

namespace Orvane;

/// <summary>One world's balances, the balance file and the delayed save behind <see cref="BalanceController"/>.</summary>
internal sealed class BalanceStore : ISavedFile
{
    public const string FileName = "IntegerBalance.dat";
    private const float SaveDelay = 1f;
    private const int RecordSize = 8;

    // Far more than there are currencies, so a huge count is refused before anything past it is read.
    private const int MaxRecords = 1024;
    private const long MaxBytes = 4 + (long)MaxRecords * RecordSize;

    private readonly World _world;
    private readonly OrderedDictionary<Currency, int> _balances = new();
    private readonly WaitForSeconds _saveWait;
    private Action<Currency, int>[] _subscribers = Array.Empty<Action<Currency, int>>();
    private bool _changedSinceSave;
    private SaveBody? _saveBody;

    private BalanceStore(World world)
    {
        _world = world;
        LoadBalances();
        world.Saves.Register(this);

        // On disk at most 1 s after the first unsaved change: a save written in the background begins early
        // enough for its write to fit in that second.
        _saveWait = new WaitForSeconds(SaveDelay - (float)world.Saves.LandsWithin);
        // Closing the window must not lose the last second of earnings.
        world.Quitting += SaveNow;
    }

    public IReadOnlyDictionary<Currency, int> Balances => _balances;

    public Routine? SaveRoutine { get; private set; }

    string ISavedFile.FileName => FileName;

    bool ISavedFile.HasPendingWrite => _changedSinceSave;

    /// <summary>How many times the file has been written; lets tests count writes.</summary>
    internal int WriteCount { get; private set; }

    /// <summary>The world's store, made (and the file read) on first use.</summary>
    public static BalanceStore For(World world) => world.Service(static w => new BalanceStore(w));

    public int Get(Currency currency) => _balances.TryGetValue(currency, out var v) ? v : 0;

    public void Earn(Currency currency, int amount) => Change(currency, Clamp((long)Get(currency) + amount));

    public bool Spend(Currency currency, int amount)
    {
        var balance = Get(currency);
        if (balance < amount)
            return false;
        Change(currency, Clamp((long)balance - amount));
        return true;
    }

    public void Subscribe(Action<Currency, int>? handler)
    {
        if (handler == null)
            return;
        var next = new Action<Currency, int>[_subscribers.Length + 1];
        _subscribers.CopyTo(next, 0);
        next[^1] = handler;
        _subscribers = next;
    }

    public void Unsubscribe(Action<Currency, int>? handler)
    {
        if (handler == null)
            return;
        // The last subscription of that handler goes, as with a C# event.
        var i = Array.LastIndexOf(_subscribers, handler);
        if (i < 0)
            return;
        var next = new Action<Currency, int>[_subscribers.Length - 1];
        Array.Copy(_subscribers, 0, next, 0, i);
        Array.Copy(_subscribers, i + 1, next, i, next.Length - i);
        _subscribers = next;
    }

    /// <summary>Marks the balances unsaved and makes sure a save comes at most 1 s after the first unsaved change.</summary>
    public void ScheduleSave()
    {
        _changedSinceSave = true;

        // A running wait is kept, not restarted: a stream of changes must not postpone the save for ever.
        if (SaveRoutine is { IsRunning: true })
            return;
        SaveRoutine = null;
        var host = GameController.Instance;
        if (host == null || host.IsDestroyed || !host.GameObject.ActiveInHierarchy)
        {
            // Nothing can wait for us: write now rather than lose the change.
            SaveBalances();
            return;
        }

        var routine = host.StartRoutine(SaveBalancesCoroutine());
        if (routine.IsRunning)
            SaveRoutine = routine;
    }

    public void SaveNow()
    {
        if (SaveRoutine is { } pending)
        {
            pending.Host.StopRoutine(pending);
            SaveRoutine = null;
        }

        if (_changedSinceSave)
            SaveBalances();
    }

    public IEnumerator SaveBalancesCoroutine() => (_saveBody ??= new SaveBody(this)).Restart();

    /// <summary>Waits the save delay, then writes the file.</summary>
    private sealed class SaveBody(BalanceStore store) : RoutineBody
    {
        protected override bool Step(ref int state, out object? wait)
        {
            wait = store._saveWait;
            if (state++ == 0)
                return true;
            store.SaveRoutine = null;

            // A flush of saved preferences in the meantime may have written the balances already.
            if (store._changedSinceSave)
                store.SaveBalances();
            return false;
        }
    }

    // Only the store's creation reads the file: reading it again would throw away the live balance.
    private void LoadBalances()
    {
        _balances.Clear();
        var read = _world.Saves.Load(FileName, MaxBytes, ParseFile, out var records);
        if (read == SavedFileRead.Missing || records == null)
        {
            SetDefaults();
        }
        else
        {
            foreach (var (currency, amount) in records)
            {
                if (amount < 0)
                    _world.Log.Warning($"The saved {currency} balance {amount} is below 0; it is read as 0.");
                _balances[currency] = Math.Max(amount, 0);
            }
        }

        // A damaged file is replaced by a sound one at the next save.
        _changedSinceSave = read is SavedFileRead.Previous or SavedFileRead.Damaged;
    }

    /// <summary>Writes the balances now, with whatever else the data folder holds unsaved.</summary>
    public void SaveBalances()
    {
        _changedSinceSave = true;
        _world.Saves.Commit();
    }

    void ISavedFile.Serialize(IBufferWriter<byte> into)
    {
        var length = 4 + RecordSize * _balances.Count;
        var bytes = into.GetSpan(length)[..length];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, _balances.Count);
        var at = 4;
        foreach (var (currency, amount) in _balances)
        {
            BinaryPrimitives.WriteInt32LittleEndian(bytes[at..], (int)currency);
            BinaryPrimitives.WriteInt32LittleEndian(bytes[(at + 4)..], amount);
            at += RecordSize;
        }

        into.Advance(length);
    }

    void ISavedFile.Committed()
    {
        _changedSinceSave = false;
        WriteCount++;
    }

    /// <summary>
    /// The records of a balance file, which must hold exactly the count it announces, each of a known currency;
    /// anything else is an unreadable file.
    /// </summary>
    private static List<(Currency Currency, int Amount)> ParseFile(byte[] bytes)
    {
        if (bytes.Length < 4)
            throw new InvalidDataException($"The balance file holds {bytes.Length} bytes, too few for its count.");
        var count = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        if (count < 0 || count > MaxRecords)
            throw new InvalidDataException($"The balance file announces {count} records.");
        var expected = 4 + (long)count * RecordSize;
        if (bytes.Length != expected)
        {
            throw new InvalidDataException(bytes.Length < expected
                ? $"The balance file announces {count} records but holds {bytes.Length} bytes."
                : $"The balance file holds {bytes.Length - expected} bytes after its {count} records.");
        }

        var records = new List<(Currency, int)>(count);
        for (var i = 0; i < count; i++)
        {
            var at = 4 + i * RecordSize;
            var currency = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at));
            if (!Enum.IsDefined((Currency)currency))
                throw new InvalidDataException($"Record {i} of the balance file names the unknown currency {currency}.");
            records.Add(((Currency)currency, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4))));
        }

        return records;
    }

    private void SetDefaults()
    {
        foreach (var currency in Enum.GetValues<Currency>())
            _balances[currency] = 0;
        _balances[Currency.Dollar] = BalanceController.DEFAULT_MONEY;
    }

    private void Change(Currency currency, int balance)
    {
        _balances[currency] = balance;
        var subscribers = _subscribers;
        for (var i = 0; i < subscribers.Length; i++)
        {
            try
            {
                subscribers[i](currency, balance);
            }
            catch (Exception e)
            {
                _world.Log.Exception(e, "BalanceChanged handler");
            }
        }

        ScheduleSave();
    }

    // Amounts are unbounded in the design; saturate so a huge balance never wraps negative.
    private static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}

using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Rolvex.Engine;

namespace Rolvex.Online;

/// <summary>
/// A queue of reports sent in batches to one game-server path, one request at a time, on a timer. The backup file
/// holds every report not yet delivered: it is written whole (a temporary file renamed over it) at every report
/// queued and at every batch delivered, so neither a crash nor a full disk loses or tears what it held. A batch that
/// fails or is refused goes back to the front of the queue in its order and is sent again at every interval, ahead
/// of the newer reports, without limit: a report is never dropped. A sender may bound its backup
/// (<see cref="BackupLimit"/>): past it the oldest reports are kept on disk and the newer ones wait in memory only,
/// which a log line says.
/// </summary>
public abstract class BatchSender<TForm> : Component where TForm : class
{
    static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        TypeInfoResolver = JsonTypeInfoResolver.Combine(BatchFormsJson.Default, new DefaultJsonTypeInfoResolver()),
    };

    /// <summary>The form's mapping under the backup's options, for <see cref="JsonAhead"/>.</summary>
    public static JsonTypeInfo FormMapping() => Json.GetTypeInfo(typeof(TForm));

    protected readonly List<TForm> _queue = new();
    /// <summary>The backup line of each report not yet delivered, written once.</summary>
    readonly Dictionary<TForm, string> lines = new(ReferenceEqualityComparer.Instance);
    /// <summary>The batch in flight: not in the queue, still in the backup until it is answered.</summary>
    List<TForm> inFlight;
    /// <summary>The last backup written left reports out (it was past its bound).</summary>
    bool backupCut;
    protected readonly object queueLock = new();
    protected float _timer;
    protected string _savePath;
    public HttpOperation www { get; private set; }

    public IReadOnlyList<TForm> Queue => _queue;
    public bool IsSending => inFlight != null;

    protected abstract string BackupFileName { get; }
    protected abstract string PathName { get; }
    protected abstract string LogLabel { get; }
    protected abstract string StartLine { get; }
    protected abstract float Interval { get; }
    protected abstract int MaxBatch { get; }
    /// <summary>The most reports the backup file holds; none past it is lost, the newer ones wait in memory.</summary>
    protected virtual int BackupLimit => int.MaxValue;
    protected abstract HttpForm BatchForm(IReadOnlyList<TForm> batch);
    protected virtual string Describe(IReadOnlyList<TForm> batch) => "";
    protected virtual void OnBatchCompleted(HttpResult result) { }

    public override void Awake()
    {
        _timer = Interval;
        _savePath = AppPaths.DataFile(BackupFileName);
        LoadBackup();
    }

    /// <summary>Queues a report and rewrites the backup with it.</summary>
    protected void Enqueue(TForm form)
    {
        lock (queueLock)
        {
            _queue.Add(form);
            RewriteBackup();
        }
    }

    public override void Update()
    {
        if (_timer <= 0f) return;
        _timer -= Time.DeltaTime;
        if (_timer > 0f) return;
        if (inFlight != null || _queue.Count == 0) { _timer = Interval; return; }
        int n = Math.Min(Math.Max(1, MaxBatch), _queue.Count);
        inFlight = _queue.GetRange(0, n);
        _queue.RemoveRange(0, n);
        var batch = inFlight;
        Log.Info(StartLine + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        www = ServerCall.Post(PathName, BatchForm(batch), r => Completed(batch, r));
    }

    void Completed(List<TForm> batch, HttpResult r)
    {
        if (batch != inFlight) return;
        OnBatchCompleted(r);
        string label = ServerCall.Label(r.Success ? "#33FFFF" : "#FF3333", LogLabel) + Describe(batch);
        bool delivered = false;
        if (!r.Success) Log.Warning(label + " WWW Error: " + r.Error);
        else
        {
            Log.Info(label + " WWW response: " + r.Text);
            string e = Core.GameUtils.parseKeyValueURL(r.Text)["e"];
            if (!string.IsNullOrEmpty(e)) Log.Warning(ServerCall.Label("#FF3333", LogLabel) + Describe(batch) + " Lambda Error: " + e);
            else delivered = true;
        }
        inFlight = null;
        www = null;
        if (delivered)
        {
            foreach (var form in batch) lines.Remove(form);
            lock (queueLock) RewriteBackup();
        }
        else _queue.InsertRange(0, batch);
        _timer = Interval;
    }

    /// <summary>Everything not yet delivered, in order.</summary>
    List<TForm> Pending() => (inFlight ?? new List<TForm>()).Concat(_queue).ToList();

    /// <summary>Writes every report not yet delivered (within the bound); a failure is logged and the old file stays whole.</summary>
    void RewriteBackup()
    {
        try { WriteLines(Pending()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error("Error writing backup " + e.Message); }
    }

    /// <summary>The reports as lines of JSON into a temporary file, which then replaces the backup.</summary>
    void WriteLines(List<TForm> forms)
    {
        int limit = Math.Max(0, BackupLimit);
        bool cut = forms.Count > limit;
        if (cut && !backupCut)
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "{0} backup holds its oldest {1} of {2} reports: the newer ones wait in memory only until the backup has room",
                LogLabel, limit, forms.Count));
        backupCut = cut;
        string temp = _savePath + ".tmp";
        try
        {
            File.WriteAllLines(temp, forms.Take(limit).Select(Line), Encoding.UTF8);
            File.Move(temp, _savePath, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    string Line(TForm form)
    {
        if (!lines.TryGetValue(form, out var line)) lines[form] = line = JsonSerializer.Serialize(form, Json);
        return line;
    }

    void LoadBackup()
    {
        if (!File.Exists(_savePath)) return;
        Log.Info("Reading backup from " + _savePath);
        int count = 0;
        lock (queueLock)
        {
            try
            {
                foreach (var line in File.ReadAllLines(_savePath, Encoding.UTF8))
                {
                    if (line.Length == 0) continue;
                    TForm form;
                    try { form = JsonSerializer.Deserialize<TForm>(line, Json); }
                    catch (JsonException) { Log.Warning("Error loading backup: a torn line was skipped"); continue; }
                    if (form == null) continue;
                    _queue.Add(form);
                    lines[form] = line;
                    count++;
                }
                WriteLines(_queue);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error(string.Format("Error loading backup: {0}", e.Message));
            }
        }
        Log.Info(string.Format("{0} items loaded from backup", count));
    }

    /// <summary>At quit every report not yet delivered is in the backup (within its bound), the batch in flight included.</summary>
    public override void OnApplicationQuit()
    {
        Log.Info("Backing up to " + _savePath);
        lock (queueLock)
        {
            var pending = Pending();
            try
            {
                WriteLines(pending);
                Log.Info(string.Format("{0} items in backup", Math.Min(pending.Count, Math.Max(0, BackupLimit))));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error("Error writing backup " + e.Message); }
        }
    }
}

/// <summary>The generated JSON mapping of the game's report forms (nothing to prepare at the first report of a start).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(TrackingForm))]
[JsonSerializable(typeof(PurchaseForm))]
internal sealed partial class BatchFormsJson : JsonSerializerContext;

using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Rolvex.Engine;

namespace Rolvex.Online;

/// <summary>
/// A queue of reports sent in batches to one game-server path, one request at a time, on a timer. Every queued
/// report is appended to a backup file at once and the file is rewritten when a batch is delivered, so a crash
/// loses none. A batch that fails goes back to the front of the queue in its order and is sent again at every
/// interval, ahead of the newer reports: without limit while the server cannot be reached or answers an error, but
/// a report the server itself refuses (its answer's "e", or a body too large) <see cref="REFUSAL_LIMIT"/> times is
/// dropped, so that one report it will never take does not hold back every later one.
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

    /// <summary>Refusals by the server after which a report is dropped.</summary>
    public const int REFUSAL_LIMIT = 10;

    protected readonly List<TForm> _queue = new();
    /// <summary>How often the server refused each report still queued (this run only).</summary>
    readonly Dictionary<TForm, int> refusals = new(ReferenceEqualityComparer.Instance);
    /// <summary>The batch in flight: not in the queue, still in the backup until it is answered.</summary>
    List<TForm> inFlight;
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
    protected abstract HttpForm BatchForm(IReadOnlyList<TForm> batch);
    protected virtual string Describe(IReadOnlyList<TForm> batch) => "";
    protected virtual void OnBatchCompleted(HttpResult result) { }

    public override void Awake()
    {
        _timer = Interval;
        _savePath = AppPaths.DataFile(BackupFileName);
        LoadBackup();
    }

    /// <summary>Queues a report and appends it to the backup.</summary>
    protected void Enqueue(TForm form)
    {
        lock (queueLock)
        {
            _queue.Add(form);
            try { File.AppendAllText(_savePath, JsonSerializer.Serialize(form, Json) + "\n", Encoding.UTF8); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error("Error writing backup " + e.Message); }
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
        bool delivered = false, refused = r.StatusCode == 413;
        if (!r.Success) Log.Warning(label + " WWW Error: " + r.Error);
        else
        {
            Log.Info(label + " WWW response: " + r.Text);
            string e = Core.GameUtils.parseKeyValueURL(r.Text)["e"];
            if (!string.IsNullOrEmpty(e)) Log.Warning(ServerCall.Label("#FF3333", LogLabel) + Describe(batch) + " Lambda Error: " + e);
            else delivered = true;
            refused = !delivered;
        }
        inFlight = null;
        www = null;
        if (delivered) foreach (var form in batch) refusals.Remove(form);
        var kept = delivered ? new List<TForm>() : batch.Where(f => !refused || !Refused(f)).ToList();
        _queue.InsertRange(0, kept);
        if (kept.Count < batch.Count)
        {
            if (!delivered) Log.Warning(ServerCall.Label("#FF3333", LogLabel) + " " + (batch.Count - kept.Count).ToString(System.Globalization.CultureInfo.InvariantCulture)
                                        + " reports refused " + REFUSAL_LIMIT + " times are dropped");
            RewriteBackup();
        }
        _timer = Interval;
    }

    /// <summary>Counts one more refusal of the report; true once it reached the limit (it is then forgotten).</summary>
    bool Refused(TForm form)
    {
        int n = refusals.GetValueOrDefault(form) + 1;
        if (n < REFUSAL_LIMIT) { refusals[form] = n; return false; }
        refusals.Remove(form);
        return true;
    }

    /// <summary>Everything not yet delivered, in order.</summary>
    List<TForm> Pending() => (inFlight ?? new List<TForm>()).Concat(_queue).ToList();

    void RewriteBackup()
    {
        lock (queueLock)
        {
            try { WriteLines(Pending()); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error("Error writing backup " + e.Message); }
        }
    }

    void WriteLines(List<TForm> forms)
    {
        string temp = _savePath + ".tmp";
        File.WriteAllLines(temp, forms.Select(f => JsonSerializer.Serialize(f, Json)), Encoding.UTF8);
        File.Move(temp, _savePath, true);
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

    /// <summary>At quit every report not yet delivered is in the backup, the batch in flight included.</summary>
    public override void OnApplicationQuit()
    {
        Log.Info("Backing up to " + _savePath);
        lock (queueLock)
        {
            var pending = Pending();
            try
            {
                WriteLines(pending);
                Log.Info(string.Format("{0} items in backup", pending.Count));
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

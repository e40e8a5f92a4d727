/*
 * Sells catalogue products through test dialogs and keeps purchases on disk until the game
 * confirms them. Initialize comes first: it stores the listener, loads the pending file and posts
 * the ready callback, and InitiatePurchase then opens one dialog at a time. A Buy answer enters a
 * transaction in _pending, saves it and posts Deliver, which hands it to the listener's
 * ProcessPurchase. Complete confirms it at once, while Pending leaves it for
 * ConfirmPendingPurchase; both end in Confirm, which removes the entry and saves again.
 */
using System.Globalization;
using System.Text.Json;
using HorizonMiner.Engine.Core;
using HorizonMiner.Engine.Platform.Files;

namespace HorizonMiner.Engine.Platform.Store;

public enum ProductType { Consumable, NonConsumable, Subscription }
/// <summary>
/// Complete makes Deliver confirm at once. With Pending the purchase stays recorded until
/// ConfirmPendingPurchase is called.
/// </summary>
public enum PurchaseProcessingResult { Complete, Pending }
/// <summary>
/// The desktop store reports ExistingPurchasePending, ProductUnavailable, UserCancelled and
/// PaymentDeclined.
/// </summary>
public enum PurchaseFailureReason { PurchasingUnavailable, ExistingPurchasePending, ProductUnavailable, SignatureInvalid, UserCancelled, PaymentDeclined, DuplicateTransaction, Unknown }
public enum InitializationFailureReason { PurchasingUnavailable, NoProductsAvailable, AppNotKnown }

/// <summary>One product of the catalogue with the store's localised metadata.</summary>
public sealed class StoreProduct
{
    public string Id { get; init; } = "";
    public ProductType Type { get; init; }
    public double PayoutQuantity { get; init; }
    public string LocalizedTitle { get; init; } = "";
    public string LocalizedPriceString { get; init; } = "";
    public decimal LocalizedPrice { get; init; }
    public string IsoCurrencyCode { get; init; } = "USD";
    /// <summary>
    /// Initialize turns this off for the whole catalogue under the "unavailable" setting, and
    /// InitiatePurchase then refuses without opening a dialog.
    /// </summary>
    public bool AvailableToPurchase { get; set; } = true;
    /// <summary>The transaction of the purchase being delivered, else null.</summary>
    public string? TransactionId { get; internal set; }
}

/// <summary>
/// Carries the transaction itself, because the product's own TransactionId is overwritten when
/// another purchase of the same product is delivered.
/// </summary>
public sealed record PurchaseEvent(StoreProduct Product, string TransactionId);

public interface IStoreListener
{
    void OnInitialized(IStoreController controller);
    void OnInitializeFailed(InitializationFailureReason reason);
    /// <summary>
    /// The same transaction can arrive again after a restart if it was never confirmed, so an
    /// implementation has to recognise one it has already granted.
    /// </summary>
    PurchaseProcessingResult ProcessPurchase(PurchaseEvent purchase);
    void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason);
}

public interface IStoreController
{
    IReadOnlyList<StoreProduct> Products { get; }
    StoreProduct? WithId(string id);
    void InitiatePurchase(StoreProduct product);
    void ConfirmPendingPurchase(StoreProduct product);
    /// <summary>Confirms one delivery exactly, when several of the same product are pending.</summary>
    void ConfirmPendingPurchase(StoreProduct product, string transactionId);
}

/// <summary>The question the desktop store puts to the player before a test purchase.</summary>
public sealed class PurchaseDialogRequest
{
    public const string Notice = "Test purchase — no money is charged";

    internal PurchaseDialogRequest(StoreProduct product, Action<PurchaseDialogChoice> answer)
    {
        Product = product;
        _answer = answer;
    }

    private Action<PurchaseDialogChoice>? _answer;

    public StoreProduct Product { get; }
    public bool IsAnswered => _answer == null;

    /// <summary>Answers once; later answers are ignored.</summary>
    public void Answer(PurchaseDialogChoice choice)
    {
        // The field is cleared before the call, so the callback already sees IsAnswered as true
        // and an Answer made from inside it does nothing.
        var a = _answer;
        _answer = null;
        a?.Invoke(choice);
    }
}

public enum PurchaseDialogChoice { Buy, Cancel, Decline }

/// <summary>
/// The desktop stand-in for the purchasing service. The catalogue is authored content; a purchase asks the
/// player through a dialog; a bought product stays pending in "pending_purchases.json" in the data folder
/// until the game confirms it, and is delivered again at the next start if it never was; a damaged
/// file is moved aside and what can be read from it is still delivered.
/// Every listener callback arrives on a later frame.
/// </summary>
public sealed class DesktopStoreService : IStoreController
{
    public const string PendingFileName = "pending_purchases.json";

    private readonly World _world;
    private readonly PlatformSettings _settings;
    private readonly string _dataFolder;
    private readonly List<StoreProduct> _products = new();
    /// <summary>
    /// The purchases still awaiting confirmation, written out whole after each addition or removal.
    /// </summary>
    private readonly Dictionary<string, string> _pending = new(); // transaction → product
    private IStoreListener? _listener;
    /// <summary>
    /// Starts from zero with each service, so it does not make an id unique across restarts by
    /// itself.
    /// </summary>
    private int _counter;
    /// <summary>
    /// Set when the existing file could not be opened or moved aside. SavePending then writes
    /// nothing, so purchases in that file are not overwritten; nothing sets it back.
    /// </summary>
    private bool _pendingBlocked;

    /// <summary>
    /// 1,048,576 bytes; a larger file is rejected without being parsed.
    /// </summary>
    public const long MaxPendingBytes = 1024 * 1024;
    private const string Owner = "DesktopStoreService";

    public DesktopStoreService(World world, PlatformSettings settings, string catalogueFile, string dataFolder)
    {
        _world = world;
        _settings = settings;
        _dataFolder = dataFolder;
        // A failure here does not throw for the handled errors; it leaves the list empty, which
        // Initialize reports later.
        LoadCatalogue(catalogueFile);
    }

    public IReadOnlyList<StoreProduct> Products => _products;
    public IReadOnlyDictionary<string, string> Pending => _pending;
    public PurchaseDialogRequest? CurrentDialog { get; private set; }
    public event Action<PurchaseDialogRequest>? DialogOpened;

    /// <summary>
    /// Ids are compared by exact case, and the first match wins if the catalogue repeats one.
    /// </summary>
    public StoreProduct? WithId(string id)
    {
        foreach (var p in _products) if (p.Id == id) return p;
        return null;
    }

    public void Initialize(IStoreListener listener)
    {
        _listener = listener;
        if (_settings.Store == "fail-init" || _products.Count == 0)
        {
            // An empty catalogue takes precedence: with "fail-init" set as well, the reason is
            // still NoProductsAvailable.
            var reason = _products.Count == 0 ? InitializationFailureReason.NoProductsAvailable : InitializationFailureReason.PurchasingUnavailable;
            _world.Post(() => listener.OnInitializeFailed(reason));
            return;
        }
        if (_settings.Store == "never-ready")
        {
            Log.Info("DesktopStoreService: \"store\": \"never-ready\" - initialisation will not answer.");
            return;
        }
        if (_settings.Store == "unavailable")
            foreach (var p in _products) p.AvailableToPurchase = false;
        // Loaded before the callback is posted, so the earlier purchases are in memory when
        // redelivery begins.
        LoadPending();
        _world.Post(() =>
        {
            // Comes before the loop, so the listener has its controller when the first purchase
            // arrives. The loop runs over a snapshot because Deliver can remove entries from
            // _pending as it goes.
            listener.OnInitialized(this);
            // Purchases bought but never confirmed are delivered again.
            foreach (var (transaction, productId) in _pending.ToArray())
            {
                // A product that has left the catalogue is skipped but its entry is kept, so it
                // can be delivered once the product is listed again.
                var product = WithId(productId);
                if (product != null) Deliver(product, transaction);
            }
        });
    }

    /// <summary>
    /// Ends in either a dialog or a posted failure; before Initialize has set a listener it does
    /// nothing.
    /// </summary>
    public void InitiatePurchase(StoreProduct product)
    {
        if (_listener == null) return;
        var listener = _listener;
        if (CurrentDialog != null)
        {
            _world.Post(() => listener.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending));
            return;
        }
        if (!product.AvailableToPurchase)
        {
            _world.Post(() => listener.OnPurchaseFailed(product, PurchaseFailureReason.ProductUnavailable));
            return;
        }
        var dialog = new PurchaseDialogRequest(product, choice => OnDialogAnswered(product, choice));
        // Set before the event is raised. A handler may answer at once, and OnDialogAnswered then
        // clears it; setting it afterwards would leave an answered dialog blocking later
        // purchases.
        CurrentDialog = dialog;
        DialogOpened?.Invoke(dialog);
    }

    private void OnDialogAnswered(StoreProduct product, PurchaseDialogChoice choice)
    {
        CurrentDialog = null;
        // Not null here: a dialog is only opened when a listener is set, and nothing clears it
        // afterwards.
        var listener = _listener!;
        // The "decline" setting still shows the dialog and only changes Buy; a Cancel is reported
        // as cancelled.
        if (choice == PurchaseDialogChoice.Buy && _settings.Store == "decline") choice = PurchaseDialogChoice.Decline;
        switch (choice)
        {
            case PurchaseDialogChoice.Buy:
                string transaction;
                // The time part is exact only to the second, so two purchases within one second
                // differ by the counter, "-1" and then "-2".
                do transaction = "TEST-" + _world.Time.Clock.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture) + "-" + (++_counter).ToString(CultureInfo.InvariantCulture);
                while (_pending.ContainsKey(transaction)); // never reuse a pending delivery's id
                // Recorded and saved before delivery is posted, so once the file is written, a
                // process that stops in between still delivers the purchase at the next start.
                _pending[transaction] = product.Id;
                SavePending();
                _world.Post(() => Deliver(product, transaction));
                break;
            case PurchaseDialogChoice.Cancel:
                _world.Post(() => listener.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled));
                break;
            default:
                _world.Post(() => listener.OnPurchaseFailed(product, PurchaseFailureReason.PaymentDeclined));
                break;
        }
    }

    private void Deliver(StoreProduct product, string transaction)
    {
        if (_listener == null) return;
        // Set before the call, so the listener can use ConfirmPendingPurchase(product) from inside
        // ProcessPurchase.
        product.TransactionId = transaction;
        var result = _listener.ProcessPurchase(new PurchaseEvent(product, transaction));
        if (result == PurchaseProcessingResult.Complete) Confirm(transaction);
    }

    public void ConfirmPendingPurchase(StoreProduct product)
    {
        // A product that has been delivered is confirmed by the transaction Deliver put on it; the
        // search below serves a product that has none.
        if (product.TransactionId != null) Confirm(product.TransactionId);
        else
        {
            // Confirm the oldest pending purchase of that product.
            foreach (var (t, id) in _pending)
                if (id == product.Id) { Confirm(t); break; }
        }
    }

    /// <summary>
    /// The transaction id alone picks the entry; the product is not consulted.
    /// </summary>
    public void ConfirmPendingPurchase(StoreProduct product, string transactionId) => Confirm(transactionId);

    private void Confirm(string transaction)
    {
        // An id that is unknown or already confirmed removes nothing and causes no write, so a
        // listener may confirm inside ProcessPurchase and still return Complete.
        if (_pending.Remove(transaction)) SavePending();
    }

    private void LoadCatalogue(string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            foreach (var e in doc.RootElement.GetProperty("products").EnumerateArray())
            {
                // "id" and "payout" must be present, or the read fails. The other keys have
                // fallbacks: a missing currency gives "USD", a missing price 0, and an
                // unrecognised type Consumable.
                _products.Add(new StoreProduct
                {
                    Id = e.GetProperty("id").GetString() ?? "",
                    Type = Enum.TryParse<ProductType>(e.TryGetProperty("type", out var t) ? t.GetString() : "Consumable", true, out var pt) ? pt : ProductType.Consumable,
                    PayoutQuantity = e.GetProperty("payout").GetDouble(),
                    LocalizedTitle = e.TryGetProperty("title", out var ti) ? ti.GetString() ?? "" : "",
                    LocalizedPriceString = e.TryGetProperty("priceText", out var ps) ? ps.GetString() ?? "" : "",
                    LocalizedPrice = e.TryGetProperty("price", out var pr) ? pr.GetDecimal() : 0m,
                    IsoCurrencyCode = e.TryGetProperty("currency", out var cu) ? cu.GetString() ?? "USD" : "USD",
                });
            }
        }
        catch (Exception ex) when (ex is IOException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException or UnauthorizedAccessException)
        {
            Log.Error($"DesktopStoreService: product catalogue {file} could not be read: {ex.Message}");
            // Drops the products read before the error, so a catalogue is offered whole or not at
            // all.
            _products.Clear();
        }
    }

    private string PendingPath => Path.Combine(_dataFolder, PendingFileName);

    /// <summary>
    /// Reads the purchases bought but not yet confirmed. A damaged file is moved aside like an unreadable
    /// save and every entry that could be read before the damage is delivered (and written to a fresh
    /// file); a file that cannot be opened is left alone and never overwritten this session.
    /// </summary>
    private void LoadPending()
    {
        _pending.Clear();
        // Leftover temporary files are cleared only while this app holds the lock on the data
        // folder; without it, they could belong to another process.
        if (DataFolderLock.IsHeldFor(_world.App, PendingPath)) DurableFile.RemoveStaleTemporaries(PendingPath);
        var read = UntrustedFile.Read(PendingPath, MaxPendingBytes);
        switch (read.Status)
        {
            case UntrustedReadStatus.Missing:
                return;
            case UntrustedReadStatus.Read:
                break;
            case UntrustedReadStatus.TooLarge:
            case UntrustedReadStatus.NotRegular:
                UntrustedFile.Reject(PendingPath, Owner, read.Error);
                return;
            default:
                _pendingBlocked = true;
                Log.Error($"{Owner}: {PendingPath} could not be read ({read.Error}); it is left as it is and no purchase is written over it this session.");
                return;
        }
        // Fills _pending directly, so the entries read before any damage are kept even when a
        // problem comes back.
        var damage = ReadPendingEntries(read.Bytes, _pending);
        if (damage == null) return;
        var movedTo = UntrustedFile.Reject(PendingPath, Owner, damage + $"; {_pending.Count} readable purchase(s) kept");
        // A null path is treated as the file still being in place, so writing is blocked. After a
        // move, the kept entries are written at once, or a restart before the next save would lose
        // them.
        if (movedTo == null) _pendingBlocked = true;
        else if (_pending.Count > 0) SavePending();
    }

    /// <summary>Reads transaction → product pairs up to the first damage; returns what was wrong, or null for a whole file.</summary>
    private static string? ReadPendingEntries(byte[] bytes, Dictionary<string, string> into)
    {
        // Reading token by token keeps the pairs that precede a syntax error; parsing the whole
        // document would throw and yield none of them.
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 4 });
        string? problem = null;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return "not a JSON object";
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var transaction = reader.GetString();
                if (!reader.Read()) return "it ends early";
                if (reader.TokenType == JsonTokenType.String && !string.IsNullOrEmpty(transaction) && reader.GetString() is { Length: > 0 } product)
                {
                    // If a transaction is repeated in the file, its last product wins.
                    into[transaction] = product;
                    continue;
                }
                // Only the first bad entry is named, and reading goes on:
                // {"A":"gold","B":5,"C":"gems"} keeps A and C and reports B.
                problem ??= $"the entry \"{transaction}\" is not a product id";
                // Passes over a nested object or array as a whole, so the names inside it are not
                // taken for transactions.
                reader.Skip();
            }
            if (reader.TokenType != JsonTokenType.EndObject) return "it ends early";
        }
        catch (JsonException ex)
        {
            return "damaged JSON: " + ex.Message;
        }
        catch (InvalidOperationException ex)
        {
            // GetString throws this for text that is not valid UTF-8, which counts as damage like
            // a syntax error.
            return "damaged JSON: " + ex.Message;
        }
        return problem;
    }

    /// <summary>
    /// Rewrites the whole map, also when it has become empty. A failed write is logged and not
    /// thrown, so the purchase goes on from memory but is not on disk for the next start.
    /// </summary>
    private void SavePending()
    {
        if (_pendingBlocked)
        {
            Log.Error($"{Owner}: pending purchases are not written over the unreadable {PendingPath}; they stay in memory for this session.");
            return;
        }
        var result = DurableFile.Write(PendingPath, JsonSerializer.SerializeToUtf8Bytes(_pending));
        if (!result.Ok) Log.Error($"{Owner}: pending purchases could not be written to {PendingPath}: {result.Error}");
    }
}

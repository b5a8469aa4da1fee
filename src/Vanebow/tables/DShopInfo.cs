/*
 * Loads the shop's products into rows keyed by ID. ShopWinBuilder makes one slot per row and
 * ShopWin copies the rows into a list by position, so the order in the file decides the layout as
 * well as the click targets.
 */
#pragma warning disable CS8981 // the record type keeps the table's own name "data"
using System.Text.Json;

namespace Vanebow.Tables;

/// <summary>Gold-shop products; row k of the file is slot k of the shop.</summary>
public sealed class DShopInfo
{
    public sealed class data
    {
        public int ID { get; init; }
        public string? name { get; init; }
        public int iconImage { get; init; }
        public int rewardGold { get; init; }
        /// <summary>
        /// May be null or empty; ShopWin then asks for no store price.
        /// </summary>
        public string? needInAppPurchaseID { get; init; }
        /// <summary>
        /// Chooses the path of a click: true plays a rewarded video, false starts a store purchase.
        /// </summary>
        public bool isWatchAdWhenAcquire { get; init; }
        /// <summary>
        /// In seconds, as ShopWin.Reward adds it with AddSeconds.
        /// </summary>
        public float coolTime { get; init; }
    }

    /// <summary>Rows keyed by "ID", enumerating in file order.</summary>
    public Dictionary<int, data> mData = new();

    public DShopInfo()
    {
        Load();
    }

    public void Load()
    {
        var map = new Dictionary<int, data>();
        TableJson.ForEachRow(nameof(DShopInfo), row =>
        {
            var d = new data
            {
                ID = TableJson.Int(row, "ID"),
                name = TableJson.String(row, "name"),
                iconImage = TableJson.Int(row, "iconImage"),
                rewardGold = TableJson.Int(row, "rewardGold"),
                needInAppPurchaseID = TableJson.String(row, "needInAppPurchaseID"),
                isWatchAdWhenAcquire = TableJson.Bool(row, "isWatchAdWhenAcquire"),
                coolTime = TableJson.Float(row, "coolTime"),
            };
            TableJson.Add(map, nameof(DShopInfo), d.ID, d);
        });
        // Assigned after the last row, so a failed reload keeps the previous products.
        mData = map;
    }

    /// <summary>The row of <paramref name="aKey"/>, or null (logged) when there is none.</summary>
    public data? this[int aKey]
    {
        get
        {
            if (mData.TryGetValue(aKey, out data? d))
            {
                return d;
            }
            TableJson.LogMiss(aKey);
            return null;
        }
    }
}

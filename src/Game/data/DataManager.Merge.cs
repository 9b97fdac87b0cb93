/*
 * Keeps the user record in m_UserData in step with the server's JSON. SetUserData builds a new
 * record and UpdateUserData merges a patch; both take out the parts with rules of their own, pass
 * each to its ParseTo method and leave the plain fields to RecordFill. Several of those methods
 * find a record by its integer key and overwrite or add it, while others replace or clear a whole
 * collection. Parts are removed from the caller's JSON on the way. ReadGains compares a reply with
 * the held quantities, so it has to run before the merge.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Quillmere.Game;

/// <summary>How a whole user document replaces the state and a reply's patch is merged into it.</summary>
public partial class DataManager
{

    /// <summary>
    /// Parts held back from the general fill because each has its own ParseTo method. A key added
    /// here needs a call in SetUserData, or its data is dropped, and a matching Take in
    /// UpdateUserData, which names its keys itself.
    /// </summary>
    private static readonly string[] kWHOLE_HELD =
    {
        "ITEM", "USED_ITEM", "STORY", "SHARE", "MAIL", "COSTUME", "CHAPTER_REWARD", "GIFT_STORY", "NOTE", "ILLUST_REWARD", "AD_SHOP", "PURCHASE_EXCHANGE", "PURCHASE_SHOP",
    };

    /// <summary>Replaces the user record with the whole document of the sign-in.</summary>
    public void SetUserData(JsonNode? document, SettingData.kLOGIN_TYPE loginType)
    {
        // Cleared first, so that the flag of an earlier record does not survive; ParseToItem sets
        // it again if the removal item is held.
        DataHooks.SetAdsIgnore(false);
        // Anything but a JSON object counts as an empty document and still yields a new record.
        var doc = document as JsonObject ?? new JsonObject();
        var held = new Dictionary<string, JsonNode?>();
        foreach (var key in kWHOLE_HELD)
        {
            // Read before it is removed; the detached node stays usable and is parsed further
            // down.
            held[key] = doc[key];
            doc.Remove(key);
        }
        doc.Remove("SAVE");

        // Has to come before the ParseTo calls, which write into this new record.
        m_UserData = RecordFill.New<UserData>(doc);

        // No effects at sign-in: the quantities are set without notifying the top bar.
        ParseToItem(held["ITEM"], false);
        ParseToUsedItem(held["USED_ITEM"], false);
        ParseToStory(held["STORY"]);
        ParseToShare(held["SHARE"]);
        ParseToMail(held["MAIL"]);
        ParseToCostume(held["COSTUME"]);
        ParseToChapterRewardData(held["CHAPTER_REWARD"]);
        ParseToGiftStory(held["GIFT_STORY"]);
        ParseToNote(held["NOTE"]);
        ParseToIllustReward(held["ILLUST_REWARD"]);
        ParseToAdShop(held["AD_SHOP"]);
        ParseToPurchaseExchange(held["PURCHASE_EXCHANGE"]);
        ParseToPurchaseShop(held["PURCHASE_SHOP"]);

        // Stored and saved last, so an exception while reading the document leaves the saved login
        // type as it was.
        m_SettingData.LOGIN_TYPE = loginType;
        SaveSettingData();
    }

    /// <summary>Merges a reply's patch: the named parts by their rules, then the plain fields by name.</summary>
    public void UpdateUserData(JsonNode? node)
    {
        // A patch that comes before the sign-in has built a record is ignored, as is a node that
        // is not an object.
        if (node is not JsonObject patch || m_UserData == null) return;
        JsonNode? Take(string key)
        {
            // Takes the part out of the patch, so that the final Overwrite does not treat it as a
            // plain field. A missing key and a null value both come back as null.
            var v = patch[key];
            patch.Remove(key);
            return v;
        }
        var item = Take("ITEM");
        var usedItem = Take("USED_ITEM");
        var share = Take("SHARE");
        var mail = Take("MAIL");
        patch.Remove("SERVER");
        var costume = Take("COSTUME");
        var chapterReward = Take("CHAPTER_REWARD");
        var giftStory = Take("GIFT_STORY");
        var note = Take("NOTE");
        var illustReward = Take("ILLUST_REWARD");
        var adShop = Take("AD_SHOP");
        var purchaseExchange = Take("PURCHASE_EXCHANGE");
        var purchaseShop = Take("PURCHASE_SHOP");
        patch.Remove("SAVE");

        ParseToUsedItem(usedItem, true);
        ParseToItem(item, true);
        // STORY is taken only here, which is still early enough: it must be out of the patch
        // before the Overwrite below.
        ParseToStory(Take("STORY"));
        ParseToShare(share);
        ParseToMail(mail);
        ParseToCostume(costume);
        ParseToChapterRewardData(chapterReward);
        ParseToGiftStory(giftStory);
        ParseToNote(note);
        ParseToIllustReward(illustReward);
        ParseToAdShop(adShop);
        ParseToPurchaseExchange(purchaseExchange);
        ParseToPurchaseShop(purchaseShop);

        // By now the patch holds just the plain fields; the keyed parts have been merged and must
        // not be overwritten whole.
        RecordFill.Overwrite(m_UserData, patch);
    }

    // ---- keyed parts ----

    private static bool TryKey(string key, out int id) =>
        int.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out id);

    /// <summary>The integer-keyed object entries of a part; nothing for an array or a plain value.</summary>
    private static IEnumerable<(int Key, JsonObject Entry)> Entries(JsonNode? part)
    {
        if (part is not JsonObject obj) yield break;
        // Works on a copy of the pairs, so a caller may change the object inside its loop. Keys
        // that are not integers and values that are not objects are skipped: {"12": {}, "DT": {},
        // "7": null} yields only 12.
        foreach (var (k, v) in obj.ToList())
            if (TryKey(k, out var id) && v is JsonObject e) yield return (id, e);
    }

    /// <summary>
    /// Looks at the keys alone: {"3": true, "5": null} yields 3 and 5. It reads the live object as
    /// it goes, so the object must not change before the loop ends.
    /// </summary>
    private static IEnumerable<int> IntKeys(JsonNode? part)
    {
        if (part is not JsonObject obj) yield break;
        foreach (var (k, _) in obj)
            if (TryKey(k, out var id)) yield return id;
    }

    /// <summary>
    /// Merges by item code, and items missing from the node keep their quantity. A new record takes
    /// its ITEM_CODE from the entry and not from the key, so the entry has to carry that field.
    /// </summary>
    public void ParseToItem(JsonNode? node, bool isShowEffect)
    {
        foreach (var (key, entry) in Entries(node))
        {
            var record = m_UserData!.ITEM.Find(r => r.ITEM_CODE == key);
            if (record == null) m_UserData.ITEM.Add(record = new ItemQtyData());
            RecordFill.Overwrite(record, entry);
            // Only a held removal item turns advertisements off; a zero quantity (used up, refunded) does not.
            if (entry["ITEM_CODE"] is JsonValue code && code.TryGetValue<double>(out var c) && c == Constants.kSHOP_INDEX_AD_REMOVE && record.QTY > 0)
                DataHooks.SetAdsIgnore(true);
            // The rest only refreshes the top bar for cash and hints, which a silent merge leaves
            // out.
            if (!isShowEffect) continue;
            if (key == Constants.kITEM_CASH) DataHooks.Notify(typeof(UITopBar), UITopBar.kNOTIFY.UpdateCash);
            else if (key == Constants.kITEM_HINT) DataHooks.Notify(typeof(UITopBar), UITopBar.kNOTIFY.UpdateHint);
        }
    }

    public void ParseToUsedItem(JsonNode? node, bool isShowEffect)
    {
        foreach (var (key, entry) in Entries(node))
        {
            var record = m_UserData!.USED_ITEM.Find(r => r.ITEM_CODE == key);
            // The key is stored at once, so the record can be found again even if the entry does
            // not name its code.
            if (record == null) m_UserData.USED_ITEM.Add(record = new ItemQtyData { ITEM_CODE = key });
            RecordFill.Overwrite(record, entry);
        }
    }

    public void ParseToShare(JsonNode? node)
    {
        if (node is not JsonObject obj) return;
        // Both kinds live in one list, so a record is identified by kind and index together;
        // clothes 4 and illustration 4 are two records.
        foreach (var (name, kind) in new[] { ("CLOTHES", UserShareData.kTYPE.Clothes), ("ILLUST", UserShareData.kTYPE.Illust) })
        {
            foreach (var (key, entry) in Entries(obj[name]))
            {
                var record = m_UserData!.SHARE.Find(r => r.TYPE == kind && r.INDEX == key);
                if (record == null) m_UserData.SHARE.Add(record = new UserShareData());
                RecordFill.Overwrite(record, entry);
                // Set after the Overwrite, so the part's name decides the kind and not a field of
                // the entry; the next lookup depends on it.
                record.TYPE = kind;
            }
        }
    }

    public void ParseToMail(JsonNode? node)
    {
        if (node == null) return;
        if (node is JsonObject obj)
        {
            foreach (var (k, v) in obj)
            {
                // Mail ids are read as long, which is why the int-based key helpers are not used
                // here.
                if (!long.TryParse(k, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id)) continue;
                // A null value deletes the mail, whereas a mail missing from the node stays.
                if (v == null)
                {
                    m_UserData!.MAIL.RemoveAll(m => m.MAIL_ID == id);
                    continue;
                }
                if (v is not JsonObject entry) continue;
                var mail = m_UserData!.MAIL.Find(m => m.MAIL_ID == id);
                if (mail != null) RecordFill.Overwrite(mail, entry);
                else m_UserData.MAIL.Add(RecordFill.New<MailData>(entry));
            }
        }
        // Sent for each part that is not null, even if no mail changed; the receiver works out the
        // state itself.
        DataHooks.Notify(typeof(UITopBar), UITopBar.kNOTIFY.UpdateNewMail);
    }

    public void ParseToCostume(JsonNode? node)
    {
        foreach (var (key, entry) in Entries(node))
        {
            var record = m_UserData!.COSTUME.Find(r => r.INDEX == key);
            // A known costume keeps the fields its entry leaves out; an unknown one is built from
            // the entry alone.
            if (record != null) RecordFill.Overwrite(record, entry);
            else m_UserData.COSTUME.Add(RecordFill.New<CostumeCharacterData>(entry));
        }
    }

    public void ParseToChapterRewardData(JsonNode? node)
    {
        if (node == null) return;
        // Created on the first part that arrives; without one the list may still be null for its
        // readers.
        m_UserData!.CHAPTER_REWARD ??= new List<UserChapterRewardData>();
        foreach (var (key, entry) in Entries(node))
        {
            var record = m_UserData.CHAPTER_REWARD.Find(r => r.CHAPTER == key);
            if (record == null) m_UserData.CHAPTER_REWARD.Add(record = new UserChapterRewardData());
            RecordFill.Overwrite(record, entry);
        }
    }

    public void ParseToGiftStory(JsonNode? node)
    {
        if (node is not JsonObject obj) return;
        obj.Remove("DT");
        foreach (var (key, entry) in Entries(obj))
        {
            var record = m_UserData!.GIFT_STORY.Find(r => r.INDEX == key);
            if (record != null) RecordFill.Overwrite(record, entry);
            else m_UserData.GIFT_STORY.Add(RecordFill.New<GiftStoryData>(entry));
        }
    }

    /// <summary>
    /// Each note in the node replaces the held one whole, so fields left out are not carried over.
    /// The dictionary key is the entry's ITEM_CODE, not the JSON key, and notes not named stay.
    /// </summary>
    public void ParseToNote(JsonNode? node)
    {
        if (node == null) return;
        m_UserData!.NOTE ??= new Dictionary<int, UserNoteData>();
        foreach (var (_, entry) in Entries(node))
        {
            var record = RecordFill.New<UserNoteData>(entry);
            m_UserData.NOTE[record.ITEM_CODE] = record;
        }
        DataHooks.Notify(typeof(UIDiary), UIDiary.kNOTIFY.UpdateRedDot);
    }

    public void ParseToIllustReward(JsonNode? node)
    {
        foreach (var (key, entry) in Entries(node))
        {
            var record = m_UserData!.ILLUST_REWARD.Find(r => r.ITEM_CODE == key);
            if (record != null) RecordFill.Overwrite(record, entry);
            else m_UserData.ILLUST_REWARD.Add(RecordFill.New<UserNoteData>(entry));
        }
    }

    /// <summary>
    /// Replaces the whole record instead of merging it; a node that is not an object changes
    /// nothing.
    /// </summary>
    public void ParseToAdShop(JsonNode? node)
    {
        if (node is JsonObject obj) m_UserData!.AD_SHOP = RecordFill.New<UserAdShopData>(obj);
    }

    /// <summary>
    /// Treats the part as the complete table: with 5:2 and 6:1 held, {"5": 3} leaves only 5:3. Null
    /// keeps the table, while an array or a plain value empties it.
    /// </summary>
    public void ParseToPurchaseExchange(JsonNode? node)
    {
        if (node == null) return;
        var table = m_UserData!.PURCHASE_EXCHANGE ??= new Dictionary<int, int>();
        table.Clear();
        if (node is not JsonObject obj) return;
        foreach (var (k, v) in obj)
        {
            if (!TryKey(k, out var id)) continue;
            // The server sends the count; older documents hold one entry per purchase.
            if (v is JsonValue n && n.TryGetValue<int>(out var count)) table[id] = Math.Max(0, count);
            else if (v is JsonArray a) table[id] = a.Count;
            else if (v is JsonObject o) table[id] = o.Count;
        }
    }

    // ---- story ----

    public void ParseToStory(JsonNode? node)
    {
        // Without a STORY object the story stays untouched; this is the usual case for a patch
        // about something else.
        if (node is not JsonObject obj || m_UserData == null) return;
        obj.Remove("TEMP_REWARD");
        (bool, JsonNode?) Take(string key)
        {
            // Presence is asked before the removal, because reading the key gives null both for an
            // absent key and for a null value, and the two mean different things to the parsers.
            var present = obj.ContainsKey(key);
            var v = obj[key];
            obj.Remove(key);
            return (present, v);
        }
        var story = m_UserData.STORY;
        var (p, n) = Take("GIFT"); ParseToGift(p, n);
        (p, n) = Take("GIFT_PUBLIC_FREE"); ParseToGiftPublicFree(p, n);
        (p, n) = Take("FAVOR"); ParseToFavor(p, n, story.FAVOR);
        (p, n) = Take("TEMP_FAVOR"); ParseToFavor(p, n, story.TEMP_FAVOR);
        (p, n) = Take("CLEAR"); ParseToClear(p, n);
        (p, n) = Take("UNLOCK"); ParseToUnlock(p, n);
        (p, n) = Take("CRITICAL"); ParseToCritical(p, n);
        (_, n) = Take("PURCHASE_SELECT"); ParseToPurchaseSelect(n);
        (_, n) = Take("PURCHASE_STORY"); ParseToPurchaseStory(n);
        // Only plain story fields are left here; the collections were merged above and taken out.
        RecordFill.Overwrite(story, obj);
    }

    // A key present with null empties its collection; an absent key leaves it alone.
    private static bool EmptiedOrSkipped<T>(bool isKey, JsonNode? node, ICollection<T> list)
    {
        // True tells the caller that nothing is left to do. For CLEAR, an absent key keeps the
        // list, null empties it, and {} returns false and then merges nothing.
        if (!isKey) return true;
        if (node == null) { list.Clear(); return true; }
        return false;
    }

    /// <summary>
    /// Serves both FAVOR and TEMP_FAVOR; the caller passes the list to change. Indices missing from
    /// the node keep their value.
    /// </summary>
    public void ParseToFavor(bool isKey, JsonNode? node, List<IndexQtyData> list)
    {
        if (EmptiedOrSkipped(isKey, node, list)) return;
        foreach (var (key, entry) in Entries(node))
        {
            var record = list.Find(r => r.INDEX == key);
            if (record == null) list.Add(record = new IndexQtyData { INDEX = key });
            RecordFill.Overwrite(record, entry);
        }
    }

    public void ParseToClear(bool isKey, JsonNode? node)
    {
        var list = m_UserData!.STORY.CLEAR;
        if (EmptiedOrSkipped(isKey, node, list)) return;
        foreach (var (key, entry) in Entries(node))
        {
            var record = list.Find(r => r.INDEX == key);
            if (record == null) list.Add(record = new UserClearData());
            // The chosen options are replaced only if the entry brings them as an object;
            // otherwise the earlier ones stay.
            if (entry["SELECT"] is JsonObject select)
            {
                record.SELECT.Clear();
                record.SELECT.AddRange(IntKeys(select));
            }
            // Unlike SELECT, these two are replaced each time, so an entry without REWARD or CHECK
            // empties that list.
            record.REWARD.Clear();
            record.REWARD.AddRange(IntKeys(entry["REWARD"]));
            record.CHECK.Clear();
            record.CHECK.AddRange(IntKeys(entry["CHECK"]));
            // The removals are made on a copy, which leaves the reply's node whole. The three
            // keyed parts are already stored as lists and must not reach the general Overwrite.
            var rest = (JsonObject)entry.DeepClone();
            rest.Remove("SELECT");
            rest.Remove("REWARD");
            rest.Remove("CHECK");
            RecordFill.Overwrite(record, rest);
        }
    }

    public void ParseToUnlock(bool isKey, JsonNode? node)
    {
        var list = m_UserData!.STORY.UNLOCK;
        if (EmptiedOrSkipped(isKey, node, list)) return;
        foreach (var (key, entry) in Entries(node))
        {
            var record = list.Find(r => r.CHAPTER == key);
            if (record == null) list.Add(record = new UserUnlockData());
            // The unlocked indices are replaced as a whole, not added to: with 1 and 2 held, {"3":
            // true} leaves only 3. Without an INDEX object they stay.
            if (entry["INDEX"] is JsonObject index)
            {
                record.INDEX.Clear();
                record.INDEX.AddRange(IntKeys(index));
            }
            var rest = (JsonObject)entry.DeepClone();
            rest.Remove("INDEX");
            RecordFill.Overwrite(record, rest);
        }
    }

    public void ParseToCritical(bool isKey, JsonNode? node)
    {
        var list = m_UserData!.STORY.CRITICAL;
        if (EmptiedOrSkipped(isKey, node, list)) return;
        if (node is not JsonObject obj) return;
        foreach (var (k, v) in obj)
        {
            // The first stored result stands; a later value for the same index is skipped, and
            // only a null part clears it.
            if (!TryKey(k, out var key) || list.Exists(r => r.INDEX == key)) continue;
            if (!TryReadBool(v, out var passed)) continue;
            list.Add(new IndexQtyData { INDEX = key, QTY = passed ? 1 : 0 });
        }
    }

    /// <summary>
    /// Reads a JSON boolean or the text "true" or "false" in either case. Anything else returns
    /// false as unreadable, so the number 1 is not taken for true and ParseToCritical skips the
    /// entry.
    /// </summary>
    private static bool TryReadBool(JsonNode? v, out bool value)
    {
        value = false;
        if (v is not JsonValue jv) return false;
        if (jv.TryGetValue<bool>(out value)) return true;
        if (jv.TryGetValue<string>(out var s))
        {
            if (string.Equals(s, "true", StringComparison.OrdinalIgnoreCase)) { value = true; return true; }
            if (string.Equals(s, "false", StringComparison.OrdinalIgnoreCase)) { value = false; return true; }
        }
        return false;
    }

    /// <summary>
    /// Only adds: {"7": {"101": 1}} puts item 101 on character 7's list once, however often it
    /// arrives. The record is looked up per item, so a character with an empty entry gets none.
    /// </summary>
    public void ParseToGift(bool isKey, JsonNode? node)
    {
        var list = m_UserData!.STORY.GIFT;
        if (EmptiedOrSkipped(isKey, node, list)) return;
        foreach (var (charCode, entry) in Entries(node))
        {
            foreach (var itemCode in IntKeys(entry))
            {
                var record = list.Find(r => r.CHAR_CODE == charCode);
                if (record == null) list.Add(record = new GiftData { CHAR_CODE = charCode });
                if (!record.ITEM.Contains(itemCode)) record.ITEM.Add(itemCode);
            }
        }
    }

    public void ParseToGiftPublicFree(bool isKey, JsonNode? node)
    {
        if (!isKey) return;
        var story = m_UserData!.STORY;
        var table = story.GIFT_PUBLIC_FREE ??= new Dictionary<int, Dictionary<int, int>>();
        if (node == null) { table.Clear(); return; }
        foreach (var (charCode, entry) in Entries(node))
        {
            if (!table.TryGetValue(charCode, out var inner)) table[charCode] = inner = new Dictionary<int, int>();
            // The array's length is the count, and it replaces the held one instead of adding to
            // it: two elements give 2. Items not named keep theirs. IsUsableGiftItem compares this
            // count with the limit.
            foreach (var (k, v) in entry)
                if (TryKey(k, out var itemCode) && v is JsonArray given) inner[itemCode] = given.Count;
        }
    }

    /// <summary>
    /// These two take no presence flag, so a null part leaves the list as it is instead of emptying
    /// it.
    /// </summary>
    public void ParseToPurchaseSelect(JsonNode? node) => ParseToIndexTimeData(node, m_UserData!.STORY.PURCHASE_SELECT);

    public void ParseToPurchaseStory(JsonNode? node) => ParseToIndexTimeData(node, m_UserData!.STORY.PURCHASE_STORY);

    /// <summary>
    /// Adds the missing indices with time 0; known ones keep their time, and none are removed.
    /// </summary>
    public void ParseToIndexTimeData(JsonNode? node, List<IndexTimeData> list)
    {
        foreach (var key in IntKeys(node))
            if (!list.Exists(r => r.INDEX == key)) list.Add(new IndexTimeData(key, 0));
    }

    // ---- items gained ----

    /// <summary>The reply's items as gains against what is held before the merge; none when absent.</summary>
    public Queue<ItemQtyData>? ParseToObtainItemQueue(JsonNode? node)
    {
        var list = ReadGains(node);
        return list == null ? null : new Queue<ItemQtyData>(list);
    }

    /// <summary>
    /// Takes the whole reply and reads its OBTAIN_ITEM part, while the queue version expects that
    /// part itself.
    /// </summary>
    public List<ItemQtyData>? ParseToObtainItemList(JsonNode? reply) => ReadGains((reply as JsonObject)?["OBTAIN_ITEM"]);

    /// <summary>
    /// Null means that there was no item object; an empty list means that it held no usable entry.
    /// </summary>
    private List<ItemQtyData>? ReadGains(JsonNode? node)
    {
        if (node is not JsonObject) return null;
        var gains = new List<ItemQtyData>();
        foreach (var (key, entry) in Entries(node))
        {
            var gain = RecordFill.New<ItemQtyData>(entry);
            // The entry carries the new total, so the held quantity is taken off: 5 in the reply
            // with 3 held is a gain of 2. After the merge both would be 5 and the gain 0. A loss
            // comes out negative.
            gain.QTY -= GetItemQty(key);
            gains.Add(gain);
        }
        return gains;
    }
}

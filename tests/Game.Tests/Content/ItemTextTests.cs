/*
 * Starts a scene, waits until the game manager reports ready, then gathers the items lying in the
 * scene and those its stories hand over. Each item is turned into a panel key, and that key and
 * its ".DESC" partner must have a text in both language columns. Gaps are collected and reported
 * together.
 */
using Dravik;
using Dravik.Controller;
using Dravik.Manager;
using Dravik.Weapon.Stuff;
using Engine;
using Game.Tests.Fixtures;

namespace Game.Tests.Content;

/// <summary>The pick-up panel names and describes every item the shipped scenes hold, in both languages: the
/// world's items once a new game has laid them, and those a conversation hands over.</summary>
public class ItemTextTests
{
    /// <summary>
    /// The second value is an item type the scene must contain, which keeps the test from passing
    /// on an empty or half-filled list.
    /// </summary>
    [Theory]
    [InlineData("DKOffice", ItemTipe.AccessCard)]
    [InlineData("CarPark", ItemTipe.Gun)]
    public void Every_pick_up_of_a_scene_has_a_name_and_a_description_in_both_languages(string scene, ItemTipe oneOfThem)
    {
        using var shipped = new ShippedContent();
        shipped.Host.LoadScene(scene);
        var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
        shipped.Host.RunUntil(() => m.GameIsReady, 10f, "play has begun");
        // Exploder barrels are left out of the check, and a story without conversation items adds
        // nothing.
        var items = shipped.Engine.Scenes.LoadedScenes.SelectMany(s => s.RootObjects)
            .SelectMany(r => r.GetComponentsInChildren<ItemBehavior>(includeInactive: true))
            .Where(b => b.itemInfo is not null && b.itemInfo.TypeOfItem != ItemTipe.ExploderBarrel)
            .Select(b => (Where: b.GameObject.Name, Item: b.itemInfo!))
            .Concat(m.gameStory.SelectMany(s => (s.ItemOnConvers ?? new List<ItemInfo>()).Select(i => (Where: "story " + s.MissionID, Item: i))))
            .ToList();
        Assert.Contains(items, i => i.Item.TypeOfItem == oneOfThem);
        var language = Separated.LanguageEntries(ShippedContent.ReadData("Language"))
            .GroupBy(e => e[0].Trim().ToUpperInvariant()).ToDictionary(g => g.Key, g => g.First());
        var missing = new List<string>();
        foreach (var (where, item) in items)
        {
            // The ID has to be filled in before the key is asked for, so that an item laid without
            // one is also looked up by ID.
            if (string.IsNullOrEmpty(item.ItemID)) item.ItemID = DKUtils.FindItemID(item.TypeOfItem, item.SpecificIndex, WeaponTipe.None);
            var key = DKJoystick.PanelTextKey(item);
            foreach (var wanted in new[] { key, key + ".DESC" })
            {
                // The length test comes first, so an entry with too few parts counts as missing
                // instead of throwing.
                bool both = language.TryGetValue(wanted.ToUpperInvariant(), out var e) && e.Length > 2 && e[1].Trim().Length > 0 && e[2].Trim().Length > 0;
                if (!both) missing.Add($"{where} ({item.TypeOfItem} {item.ItemID}): \"{wanted}\"");
            }
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing.Distinct()));
    }
}

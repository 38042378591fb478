/*
 * Turns the JSON databases into one checked GameDb. Load reads four documents through Read, runs
 * the checks that deserialization cannot express, and only then reads the window records and loads
 * their view models. The first fault stops the load, so a caller gets either a complete GameDb or
 * an exception. The helpers keep no state between calls; the serializer options are the only
 * shared object.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Tolvane.Engine;
using Tolvane.Engine.Assets;
using Wirelace;

namespace Tolvane.Client;

/// <summary>
/// Reads the visual databases shipped in <c>databases/</c>: heroes, squads, colours, maps and the window view models,
/// whose records name the view-model file each window copies. Every fault (a missing file, broken JSON, a missing or
/// unknown field, an empty id or name, a view-model file that does not load) is an <see cref="InvalidDataException"/>
/// naming the file. Allocates; run once at start-up.
/// </summary>
public static class GameDbLoader
{
    /// <summary>The folder of the databases.</summary>
    public const string Folder = "databases";

    /// <summary>Hero visuals.</summary>
    public const string HeroFile = Folder + "/heroes.json";

    /// <summary>Squad visuals.</summary>
    public const string SquadFile = Folder + "/squads.json";

    /// <summary>Side colours.</summary>
    public const string ColorFile = Folder + "/colors.json";

    /// <summary>Map scene names.</summary>
    public const string MapFile = Folder + "/maps.json";

    /// <summary>Window ids and their view-model files.</summary>
    public const string WindowViewModelFile = Folder + "/window-view-models.json";

    /// <summary>
    /// Comments and trailing commas are accepted, but an unknown field is an error. Property names
    /// match by exact case, so "id" written for "Id" is refused as unknown instead of being
    /// silently ignored.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new ColorJsonConverter() },
    };

    /// <summary>Loads every database from <paramref name="resources"/>.</summary>
    public static GameDb Load(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var heroDb = Read<HeroDb>(resources, HeroFile);
        var squadDb = Read<SquadDb>(resources, SquadFile);
        var colorDb = Read<ColorDb>(resources, ColorFile);
        var mapDb = Read<MapDb>(resources, MapFile);
        // The checks start after all four reads, so a missing maps file is reported before a
        // repeated hero id.
        CheckHeroes(heroDb);
        CheckSquads(squadDb);
        CheckNames(mapDb.Maps, MapFile, "map");
        // Channel ranges were already checked by ColorJsonConverter during the read, which leaves
        // only the number of squad slots to test.
        if (colorDb.AllySquads.Length == 0)
        {
            throw Fault(ColorFile, "AllySquads is empty.");
        }

        return new GameDb
        {
            WindowViewModelDb = ReadWindowViewModels(resources),
            MapDb = mapDb,
            HeroDb = heroDb,
            SquadDb = squadDb,
            ColorDb = colorDb,
        };
    }

    /// <summary>
    /// Shared by every database, so a missing file, a null document and malformed JSON are all
    /// reported with the file's path in front.
    /// </summary>
    private static T Read<T>(Resources resources, string file)
        where T : class
    {
        if (!resources.TryReadText(file, out string? json))
        {
            throw Fault(file, "the file is missing.");
        }

        try
        {
            // Deserialize returns null for a document that is just the word null. The fault thrown
            // here is not a JsonException, so it passes the catch below without being wrapped a
            // second time.
            return JsonSerializer.Deserialize<T>(json, Options) ?? throw Fault(file, "the document is empty (null).");
        }
        catch (JsonException exception)
        {
            // Keeps the JsonException as the inner exception, so its line and path details stay
            // available.
            throw new InvalidDataException($"{file}: {exception.Message}", exception);
        }
    }

    private static WindowViewModelDb ReadWindowViewModels(Resources resources)
    {
        WindowViewModelFileRecord[] records = Read<WindowViewModelFileDocument>(resources, WindowViewModelFile).WindowViewModels;
        var result = new WindowViewModelSettings[records.Length];
        // Ids are compared by exact characters, so "Lobby" and "lobby" count as two windows.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < records.Length; i++)
        {
            WindowViewModelFileRecord? record = records[i];
            // A JSON array may hold null entries whatever the element type says. The message gives
            // the zero-based position, because the id itself may be the missing part: the third
            // record is reported as record 2.
            if (record is null || string.IsNullOrWhiteSpace(record.Id) || string.IsNullOrWhiteSpace(record.ViewModel))
            {
                throw Fault(WindowViewModelFile, $"record {i} has an empty Id or ViewModel.");
            }

            if (!ids.Add(record.Id))
            {
                throw Fault(WindowViewModelFile, $"the window id '{record.Id}' is listed twice.");
            }

            // Tested before the load so that the fault can name both the window and the view-model
            // file.
            if (!resources.Exists(record.ViewModel))
            {
                throw Fault(WindowViewModelFile, $"the view model '{record.ViewModel}' of window '{record.Id}' is missing.");
            }

            result[i] = new WindowViewModelSettings
            {
                Id = record.Id,
                ViewModel = Asset.Load<PersistentViewModel>(resources, record.ViewModel),
            };
        }

        return new WindowViewModelDb { WindowViewModels = result };
    }

    private static void CheckHeroes(HeroDb db)
    {
        // A set of its own, separate from the one in CheckSquads, so a hero and a squad may share
        // an id.
        var ids = new HashSet<uint>();
        foreach (HeroDb.HeroVisualSettings? hero in db.Heroes)
        {
            if (hero is null)
            {
                throw Fault(HeroFile, "a hero record is null.");
            }

            // The id is checked first, so the name fault after it can identify the record, as in
            // "databases/heroes.json: hero 7 PrefabName is empty."
            CheckRecord(HeroFile, "hero", hero.Id, ids);
            CheckName(HeroFile, $"hero {hero.Id} PrefabName", hero.PrefabName);
        }
    }

    private static void CheckSquads(SquadDb db)
    {
        CheckName(SquadFile, "PrefabName", db.PrefabName);
        var ids = new HashSet<uint>();
        foreach (SquadDb.SquadVisualSettings? squad in db.Squads)
        {
            if (squad is null)
            {
                throw Fault(SquadFile, "a squad record is null.");
            }

            CheckRecord(SquadFile, "squad", squad.Id, ids);
            CheckName(SquadFile, $"squad {squad.Id} Icon", squad.Icon);
            CheckName(SquadFile, $"squad {squad.Id} UnitPrefabName", squad.UnitPrefabName);
            CheckName(SquadFile, $"squad {squad.Id} AttackInEscortFxName", squad.AttackInEscortFxName);
            CheckName(SquadFile, $"squad {squad.Id} AttackInMissionFxName", squad.AttackInMissionFxName);
        }
    }

    /// <summary>
    /// Adds the id to the caller's set as a side effect, so it must run once per record with the
    /// same set for the whole list; a second run on one record would report a duplicate.
    /// </summary>
    private static void CheckRecord(string file, string kind, uint id, HashSet<uint> ids)
    {
        if (id == 0)
        {
            throw Fault(file, $"a {kind} record has the id 0.");
        }

        if (!ids.Add(id))
        {
            throw Fault(file, $"the {kind} id {id} is listed twice.");
        }
    }

    /// <summary>
    /// Tests each name for content only; repeated names pass.
    /// </summary>
    private static void CheckNames(string[] names, string file, string kind)
    {
        for (int i = 0; i < names.Length; i++)
        {
            CheckName(file, $"{kind} {i}", names[i]);
        }
    }

    /// <summary>
    /// A required field only has to be present in the JSON, so null, empty and blank text get this
    /// far and are refused here.
    /// </summary>
    private static void CheckName(string file, string what, string? value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            throw Fault(file, $"{what} is empty.");
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, which lets callers write throw and use it
    /// inside a ?? expression.
    /// </summary>
    private static InvalidDataException Fault(string file, string message) => new($"{file}: {message}");

    /// <summary>
    /// Mirrors the JSON layout, where ViewModel is a file path; ReadWindowViewModels swaps that
    /// path for the loaded object.
    /// </summary>
    private sealed class WindowViewModelFileDocument
    {
        public required WindowViewModelFileRecord[] WindowViewModels { get; init; }
    }

    private sealed class WindowViewModelFileRecord
    {
        public required string Id { get; init; }

        public required string ViewModel { get; init; }
    }
}

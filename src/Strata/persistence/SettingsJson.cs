using System.Text.Json.Serialization;

namespace Strata.Persistence;

/// <summary>
/// The settings record's JSON shape, made when the game is compiled: the title screen's first
/// settings write then needs no reflection over the record at start-up. Fields in declaration
/// order, compact; "NaN" and "Infinity" read as numbers, so that only the one field falls back to
/// its default.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(Settings))]
internal sealed partial class SettingsJson : JsonSerializerContext;

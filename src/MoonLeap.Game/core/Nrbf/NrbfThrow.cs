/*
 * Builds the messages of SaveFormatException for the decoding code; no method here returns, so a
 * caller such as NrbfReader.Need goes on only when its check has passed.
 */
using System.Diagnostics.CodeAnalysis;

namespace MoonLeap.Game.Nrbf;

/// <summary>Throw helpers, kept out of the hot paths so the reader's loops stay small.</summary>
internal static class NrbfThrow
{
    [DoesNotReturn]
    public static void Truncated(int offset, long needed, int left) =>
        throw new SaveFormatException($"truncated at byte {offset}: {needed} more bytes needed, {left} left");

    [DoesNotReturn]
    public static void Bad(int offset, string what) =>
        throw new SaveFormatException($"{what} at byte {offset}");

    [DoesNotReturn]
    public static void Bad(string what) => throw new SaveFormatException(what);

    /// <summary>
    /// The cast accepts any byte, so IsDefined decides the wording: a value without a RecordType
    /// name is reported by number.
    /// </summary>
    [DoesNotReturn]
    public static void UnexpectedRecord(int offset, byte type, string where) =>
        throw new SaveFormatException(Enum.IsDefined((RecordType)type)
            ? $"unexpected {(RecordType)type} record {where} at byte {offset}"
            : $"unknown record type {type} at byte {offset}");
}

using System.Formats.Nrbf;

namespace HorizonMiner.Engine.Serialization;

/// <summary>Limits on what a stream may hold; anything beyond them is unreadable.</summary>
public sealed class NrbfReadOptions
{
    public static readonly NrbfReadOptions Default = new();

    /// <summary>Largest stream accepted, in bytes.</summary>
    public long MaxBytes { get; init; } = 8 * 1024 * 1024;
    public int MaxDepth { get; init; } = 64;
    public int MaxCollectionLength { get; init; } = 100_000;
    public long MaxTotalElements { get; init; } = 1_000_000;
}

/// <summary>A stream that is not a readable object graph of the expected class.</summary>
public sealed class NrbfFormatException : Exception
{
    public NrbfFormatException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// MS-NRBF serialisation of our own classes. Writing uses our writer; reading decodes with
/// System.Formats.Nrbf and maps the records onto the registry's classes only.
/// </summary>
public static class NrbfSerializer
{
    public static byte[] Serialize(object root, NrbfTypeRegistry registry)
    {
        using var ms = new MemoryStream(4096);
        Serialize(ms, root, registry);
        return ms.ToArray();
    }

    public static void Serialize(Stream output, object root, NrbfTypeRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(root);
        NrbfWriter.Write(output, root, registry);
    }

    public static T Deserialize<T>(byte[] data, NrbfTypeRegistry registry, NrbfReadOptions? options = null) where T : class =>
        (T)Deserialize(data, typeof(T), registry, options);

    public static T Deserialize<T>(Stream input, NrbfTypeRegistry registry, NrbfReadOptions? options = null) where T : class =>
        (T)Deserialize(ReadAll(input, options ?? NrbfReadOptions.Default), typeof(T), registry, options);

    /// <summary>Reads a stream whose root must be <paramref name="rootType"/>; every failure is an <see cref="NrbfFormatException"/>.</summary>
    public static object Deserialize(byte[] data, Type rootType, NrbfTypeRegistry registry, NrbfReadOptions? options = null)
    {
        options ??= NrbfReadOptions.Default;
        if (data.Length > options.MaxBytes) throw new NrbfFormatException($"The stream is {data.Length} bytes, more than the {options.MaxBytes} allowed.");
        var shape = registry.GetShape(rootType);
        if (shape.Kind != ShapeKind.Class) throw new ArgumentException("The root must be a registered class.", nameof(rootType));
        try
        {
            if (!NrbfDecoder.StartsWithPayloadHeader(data)) throw new NrbfFormatException("Not an MS-NRBF stream.");
            using var ms = new MemoryStream(data, writable: false);
            var root = NrbfDecoder.Decode(ms, new PayloadOptions(), leaveOpen: true);
            if (root is not ClassRecord record) throw new NrbfFormatException($"The root is a {root.RecordType}, not a class.");
            if (!NrbfReader.NameMatches(record.TypeName, shape))
                throw new NrbfFormatException($"The root is {record.TypeName.FullName}, not {shape.SimpleName}.");
            return NrbfReader.Read(record, shape, options);
        }
        catch (NrbfFormatException)
        {
            throw;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The decoder reports damage in many ways (end of stream, format, type mismatch...): all mean unreadable.
            throw new NrbfFormatException(ex.GetType().Name + ": " + ex.Message, ex);
        }
    }

    private static byte[] ReadAll(Stream input, NrbfReadOptions options)
    {
        if (input.CanSeek && input.Length - input.Position > options.MaxBytes)
            throw new NrbfFormatException($"The stream is {input.Length - input.Position} bytes, more than the {options.MaxBytes} allowed.");
        using var ms = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            ms.Write(buffer, 0, n);
            if (ms.Length > options.MaxBytes) throw new NrbfFormatException($"The stream is more than the {options.MaxBytes} bytes allowed.");
        }
        return ms.ToArray();
    }
}

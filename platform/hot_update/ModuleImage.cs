using System.Collections.Immutable;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace GamePlatform.HotUpdate;

/// <summary>What a module image says about itself, read without loading it.</summary>
internal sealed record ModuleImage(string Name, Version Version, Guid ModuleVersionId)
{
    /// <summary>Reads the identity of a managed module image, or tells why the bytes are not one.</summary>
    public static ModuleLoadCode TryRead(byte[]? bytes, out ModuleImage? image, out string detail)
    {
        image = null;
        if (bytes is null || bytes.Length == 0)
        {
            detail = "the image is empty";
            return ModuleLoadCode.BadImage;
        }

        try
        {
            using var pe = new PEReader(ImmutableArray.Create(bytes));
            if (!pe.HasMetadata)
            {
                detail = "the image has no managed metadata";
                return ModuleLoadCode.NotManaged;
            }

            var reader = pe.GetMetadataReader();
            if (!reader.IsAssembly)
            {
                detail = "the image has no assembly manifest";
                return ModuleLoadCode.NotAnAssembly;
            }

            // Walk the type table: a corrupt table shows here rather than later inside the loader.
            foreach (var handle in reader.TypeDefinitions)
            {
                var type = reader.GetTypeDefinition(handle);
                _ = reader.GetString(type.Name);
                _ = reader.GetString(type.Namespace);
            }

            var assembly = reader.GetAssemblyDefinition();
            var name = reader.GetString(assembly.Name);
            if (name.Length == 0)
            {
                detail = "the assembly manifest has no name";
                return ModuleLoadCode.BadImage;
            }

            image = new ModuleImage(name, assembly.Version, reader.GetGuid(reader.GetModuleDefinition().Mvid));
            detail = string.Empty;
            return ModuleLoadCode.OK;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            detail = "the image is not a readable module: " + ex.Message;
            return ModuleLoadCode.BadImage;
        }
    }
}

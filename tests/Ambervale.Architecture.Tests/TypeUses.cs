/*
 * Lists which type uses which in a built assembly by walking its metadata and method bodies with
 * Mono.Cecil, without loading it for execution. Read opens the module and gives each type, nested
 * ones included, to a Collector that reports under the type's outermost declaring type. The
 * collector's visiting methods pass the type references they find to Add, which unwraps them,
 * drops repeats and self-uses, and appends the rest as plain strings. The collectors of one Read
 * share a seen set and a result list, so a class and its closures together yield one entry per
 * used type.
 */
using Mono.Cecil;

namespace Ambervale.Architecture.Tests;

/// <summary>
/// Which types each type of a built assembly uses: its base type and interfaces, the types of its
/// fields, properties, events, method signatures and locals, the attributes on all of them, and every
/// type, method and field its method bodies name. A nested type (a closure, an iterator) counts as
/// its outermost declaring type, so a lambda's uses belong to the type that wrote it.
/// </summary>
public static class TypeUses
{
    /// <summary>A use: <paramref name="User"/> (a full type name) names <paramref name="Used"/>.</summary>
    public readonly record struct Use(string User, string UserNamespace, string Used, string UsedNamespace);

    public static List<Use> Read(string assemblyPath)
    {
        // Decoding attribute arguments can make Cecil look up an enum defined in another assembly,
        // so the assembly's own folder is searched too.
        var resolver = new DefaultAssemblyResolver();
        resolver.AddSearchDirectory(Path.GetDirectoryName(assemblyPath)!);
        // Cecil reads metadata and bodies lazily from the file, so the module must stay open until
        // the loop ends; the result holds only strings and outlives it.
        using var module = ModuleDefinition.ReadModule(assemblyPath, new ReaderParameters { AssemblyResolver = resolver });
        var seen = new HashSet<(string, string)>();
        var result = new List<Use>();
        // GetTypes also yields nested types, which is why Visit does not descend into them itself.
        foreach (var type in module.GetTypes())
        {
            var owner = Outermost(type);
            if (owner.FullName == "<Module>") continue;
            var collector = new Collector(owner, seen, result);
            collector.Visit(type);
        }
        return result;
    }

    private static TypeReference Outermost(TypeReference t)
    {
        while (t.DeclaringType is not null) t = t.DeclaringType;
        return t;
    }

    private sealed class Collector(TypeReference owner, HashSet<(string, string)> seen, List<Use> result)
    {
        public void Visit(TypeDefinition type)
        {
            Attributes(type);
            Add(type.BaseType);
            foreach (var i in type.Interfaces) { Add(i.InterfaceType); Attributes(i); }
            foreach (var g in type.GenericParameters) Constraints(g);
            foreach (var f in type.Fields) { Add(f.FieldType); Attributes(f); }
            foreach (var p in type.Properties) { Add(p.PropertyType); Attributes(p); }
            foreach (var e in type.Events) { Add(e.EventType); Attributes(e); }
            foreach (var m in type.Methods) Method(m);
        }

        private void Method(MethodDefinition m)
        {
            Attributes(m);
            Add(m.ReturnType);
            foreach (var p in m.Parameters) { Add(p.ParameterType); Attributes(p); }
            foreach (var g in m.GenericParameters) Constraints(g);
            // An explicit interface implementation names the interface method here.
            foreach (var o in m.Overrides) Member(o);
            if (!m.HasBody) return;
            foreach (var v in m.Body.Variables) Add(v.VariableType);
            // A finally handler has no catch type; Add ignores the null.
            foreach (var h in m.Body.ExceptionHandlers) Add(h.CatchType);
            foreach (var ins in m.Body.Instructions)
            {
                // Operands such as strings, numbers and branch targets match no case.
                // TypeReference derives from MemberReference, so it must be matched first.
                switch (ins.Operand)
                {
                    case TypeReference t: Add(t); break;
                    case MemberReference r: Member(r); break;
                    case CallSite c: Add(c.ReturnType); foreach (var p in c.Parameters) Add(p.ParameterType); break;
                }
            }
        }

        private void Member(MemberReference r)
        {
            Add(r.DeclaringType);
            switch (r)
            {
                case MethodReference mr:
                    Add(mr.ReturnType);
                    foreach (var p in mr.Parameters) Add(p.ParameterType);
                    // For a call such as GetComponent<Image>() the declared return type is only T;
                    // Image appears in the generic arguments.
                    if (mr is GenericInstanceMethod gm) foreach (var a in gm.GenericArguments) Add(a);
                    break;
                case FieldReference fr:
                    Add(fr.FieldType);
                    break;
            }
        }

        private void Constraints(GenericParameter g)
        {
            foreach (var c in g.Constraints) Add(c.ConstraintType);
        }

        private void Attributes(ICustomAttributeProvider p)
        {
            if (!p.HasCustomAttributes) return;
            foreach (var a in p.CustomAttributes)
            {
                Add(a.AttributeType);
                // A typeof argument arrives as a TypeReference.
                foreach (var arg in a.ConstructorArguments) if (arg.Value is TypeReference t) Add(t);
            }
        }

        /// <summary>
        /// Recurses until a plain named type is left: Dictionary&lt;string, Foo[]&gt; records
        /// Dictionary, String and Foo.
        /// </summary>
        private void Add(TypeReference? t)
        {
            if (t is null) return;
            switch (t)
            {
                case GenericInstanceType gi:
                    Add(gi.ElementType);
                    foreach (var a in gi.GenericArguments) Add(a);
                    return;
                // A type built around another (T[], ref T, T*, a modified T): the use is of T.
                case ArrayType array: Add(array.ElementType); return;
                case ByReferenceType byRef: Add(byRef.ElementType); return;
                case PointerType pointer: Add(pointer.ElementType); return;
                case PinnedType pinned: Add(pinned.ElementType); return;
                case SentinelType sentinel: Add(sentinel.ElementType); return;
                case IModifierType modified: Add(modified.ElementType); return;
                // A type parameter names no concrete type; its bounds are recorded by Constraints.
                case Mono.Cecil.GenericParameter:
                    return;
            }
            var used = Outermost(t);
            if (used.FullName == owner.FullName) return;
            // Only the first sighting of a pair is kept, so result follows the order of discovery.
            if (!seen.Add((owner.FullName, used.FullName))) return;
            result.Add(new Use(owner.FullName, owner.Namespace, used.FullName, used.Namespace));
        }
    }
}

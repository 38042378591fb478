/*
 * Fills a component registry with the library's scene component types, so that a window template
 * can refer to each one by its class name. The work is a flat run of generic calls: the type
 * argument is the only thing passed, and no call uses the result of an earlier one. Nothing scans
 * the assembly, so a new component needs its own line here, and renaming a class changes the name
 * that templates must use.
 */
using Tolvane.Engine;

namespace Wirelace;

/// <summary>The library's scene components by the names window templates use for them (their class names).</summary>
public static class WirelaceComponents
{
    /// <summary>Registers every concrete component of the library in <paramref name="registry"/>.</summary>
    public static void Register(ComponentRegistry registry)
    {
        // Checked before the first registration, so a null registry fails with the parameter's
        // name and nothing half done.
        ArgumentNullException.ThrowIfNull(registry);

        // View models and item prototypes.
        registry.Register<ViewModel>();
        registry.Register<MappingViewModel>();
        registry.Register<SubViewModelFactory>();
        // One class per value kind, since the registry call takes a concrete type and a template
        // names a class, not a generic type with its argument.
        registry.Register<ConstantBooleans>();
        registry.Register<ConstantIntegers>();
        registry.Register<ConstantFloats>();
        registry.Register<ConstantStrings>();

        // Adapters.
        registry.Register<BooleanByTriggerAdapter>();
        registry.Register<ConditionAdapter>();
        registry.Register<MultiConditionAdapter>();
        registry.Register<EqualityAdapter>();
        registry.Register<NumericComparisonAdapter>();
        registry.Register<NumericOperationAdapter>();
        registry.Register<IntegerRoundAdapter>();
        // The Select adapters follow the same pattern, with a separate class and so a separate
        // template name for float, integer and string.
        registry.Register<SelectFloatAdapter>();
        registry.Register<SelectIntegerAdapter>();
        registry.Register<SelectStringAdapter>();
        registry.Register<StringFormatAdapter>();
        registry.Register<ToFloatAdapter>();
        registry.Register<ToIntegerAdapter>();
        registry.Register<ToStringAdapter>();
        registry.Register<CollectionInverseAdapter>();
        registry.Register<CollectionRangeAdapter>();
        registry.Register<CollectionFilter>();
        registry.Register<CollectionSizeAdapter>();

        // Bounds and commands.
        registry.Register<InputFieldBound>();
        registry.Register<SliderBound>();
        registry.Register<ToggleBound>();
        registry.Register<ButtonCommand>();
        registry.Register<DispatchEventCommand>();
        registry.Register<RedirectEventCommand>();
        registry.Register<RedirectValueCommand>();
        registry.Register<SetValueCommand>();

        // Applicators.
        registry.Register<TextApplicator>();
        registry.Register<GlyphApplicator>();
        registry.Register<GlyphInputApplicator>();
        registry.Register<GenericStringApplicator>();
        registry.Register<GenericBooleanApplicator>();
        registry.Register<GenericIntegerApplicator>();
        registry.Register<GenericFloatApplicator>();
        registry.Register<InteractableApplicator>();
        registry.Register<RectTransformPivotApplicator>();
        registry.Register<RectTransformSizeApplicator>();
        registry.Register<ActivationApplicator>();
        registry.Register<AnimatorApplicator>();
        registry.Register<ScrollCollectionFocusApplicator>();

        // Collections.
        registry.Register<SimpleCollectionApplicator>();
        // Registered beside the simple and scrolling applicators under its own name, so the choice
        // between them is made in the template and not here.
        registry.Register<CachedCollectionApplicator>();
        registry.Register<DefaultCollectionView>();
        registry.Register<VariantCollectionView>();
        registry.Register<ScrollCollectionApplicator>();
        registry.Register<ScrollLayoutCollectionApplicator>();
    }
}

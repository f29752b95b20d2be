namespace Vyzhit.Engine;

/// <summary>
/// Marks a static field as live state: one value per class for the whole application, kept across
/// scene loads, and set back to its type's default (0, false, null) by <see cref="LiveState.Reset"/>, i.e. to
/// "the application has just started". There is no start value: owners set theirs when their object comes alive.
/// The field must not be readonly or const.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = false)]
public sealed class LiveAttribute : Attribute { }

/// <summary>
/// Marks a static method without parameters that <see cref="LiveState.Reset"/> calls after every [Live] field has
/// been reset, for the few values the application creates at start-up (the advert manager `AdsDistrict` of
/// `AdsEngine`). Hooks run in the order of their class's full name, then method name.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class LiveResetAttribute : Attribute { }

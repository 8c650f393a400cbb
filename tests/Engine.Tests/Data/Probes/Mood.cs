/*
 * Supplies the enum for ValueKindsProbe.mood, which starts as Calm, the zero value.
 */
namespace SmileClinic.Engine.Tests.Data.Probes;

public enum Mood { Calm, Nervous, Happy }

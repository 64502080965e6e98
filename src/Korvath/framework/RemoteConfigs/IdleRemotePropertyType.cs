using System.Runtime.Serialization;
using Newtonsoft.Json;
using OlvoStudio.Converters;

namespace OlvoStudio.RemoteConfigs;

/// <summary>The property a flat idle remote key carries; the serialised name is the key's last word.</summary>
[JsonConverter(typeof(EnumConverter))]
public enum IdleRemotePropertyType
{
    [EnumMember(Value = "buy")] Buy = 0,
    [EnumMember(Value = "hire")] Hire = 1,
    [EnumMember(Value = "capacity")] Capacity = 2,
    [EnumMember(Value = "input_capacity")] InputCapacity = 3,
    [EnumMember(Value = "output_capacity")] OutputCapacity = 4,
    [EnumMember(Value = "movement_speed")] MovementSpeed = 5,
    [EnumMember(Value = "stack_duration")] StackDuration = 6,
    [EnumMember(Value = "produce_duration")] ProduceDuration = 7,
}

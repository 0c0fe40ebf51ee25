global using BleOutputProfile = Tarvix.Quest.TarvixQuestTransportCoordinator.BleOutputProfile;
global using Page = Tarvix.Quest.TarvixQuestProductShell.Page;
global using RightStickReadMode = Tarvix.Quest.TarvixQuestProductShell.RightStickReadMode;
global using TransportMode = Tarvix.Quest.TarvixQuestTransportCoordinator.TransportMode;

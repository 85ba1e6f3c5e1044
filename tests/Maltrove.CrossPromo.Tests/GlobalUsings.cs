global using Maltrove.CrossPromo.Tests.Support;
global using Xunit;

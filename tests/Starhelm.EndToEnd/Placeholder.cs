namespace Starhelm.EndToEnd;

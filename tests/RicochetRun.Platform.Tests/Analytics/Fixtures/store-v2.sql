-- An analytics store written by the build before schema 3: a 12-level soak (seed 5) of that build, dumped with sqlite3 .dump.
PRAGMA user_version = 2;
PRAGMA foreign_keys=OFF;
BEGIN TRANSACTION;
CREATE TABLE events (
    id            INTEGER PRIMARY KEY,
    event_id      TEXT NOT NULL UNIQUE,
    time_utc      TEXT NOT NULL,
    session_id    TEXT NOT NULL,
    build_version TEXT,
    status        TEXT NOT NULL CHECK (status IN ('start', 'complete', 'fail')),
    progression   TEXT NOT NULL,
    level         INTEGER
, exported_utc TEXT);
INSERT INTO events VALUES(1,'01a2ad64-3f83-7644-a759-77f1a0fcf2fe','2026-12-25T13:29:17.9559233Z','01a2ad64-3ec7-71ac-8a34-8e39bbb6b6ca','1.6','start','Level_001',1,NULL);
INSERT INTO events VALUES(2,'01a2ad64-4536-745a-93a5-2a47db4214d6','2026-12-25T13:29:19.4148364Z','01a2ad64-3ec7-71ac-8a34-8e39bbb6b6ca','1.6','fail','Level_001',1,NULL);
INSERT INTO events VALUES(3,'01a2ad64-453f-7eb7-b1ee-a267155fc30f','2026-12-25T13:29:19.4231744Z','01a2ad64-3ec7-71ac-8a34-8e39bbb6b6ca','1.6','start','Level_001',1,NULL);
INSERT INTO events VALUES(4,'01a2ad64-4862-7ef5-beaf-034caea266b0','2026-12-25T13:29:20.2262501Z','01a2ad64-3ec7-71ac-8a34-8e39bbb6b6ca','1.6','complete','Level_002',2,NULL);
INSERT INTO events VALUES(5,'01a2ad64-4868-7959-9af1-b28516ae734d','2026-12-25T13:29:20.2324726Z','01a2ad64-3ec7-71ac-8a34-8e39bbb6b6ca','1.6','start','Level_002',2,NULL);
INSERT INTO events VALUES(6,'01a2ad64-4b55-77f6-85a8-983a11e1bcfb','2026-12-25T13:29:20.9818884Z','01a2ad64-3ec7-71ac-8a34-8e39bbb6b6ca','1.6','complete','Level_003',3,NULL);
INSERT INTO events VALUES(7,'01a2ad64-4b5c-73cf-8db2-e14165cf6fda','2026-12-25T13:29:20.9886181Z','01a2ad64-3ec7-71ac-8a34-8e39bbb6b6ca','1.6','start','Level_003',3,NULL);
INSERT INTO events VALUES(8,'01a2ad64-4e18-77dd-8a46-c103a7296de2','2026-12-25T13:29:21.6887534Z','01a2ad64-3ec7-71ac-8a34-8e39bbb6b6ca','1.6','complete','Level_004',4,NULL);
INSERT INTO events VALUES(9,'01a2ad64-4e1b-7e91-8f8c-cf3bedc4da60','2026-12-25T13:29:21.6919809Z','01a2ad64-3ec7-71ac-8a34-8e39bbb6b6ca','1.6','start','Level_004',4,NULL);
INSERT INTO events VALUES(10,'01a2ad64-51e2-785e-938e-41d85ecbcffe','2026-12-25T13:29:22.6589713Z','01a2ad64-3ec7-71ac-8a34-8e39bbb6b6ca','1.6','complete','Level_005',5,NULL);
INSERT INTO events VALUES(11,'01a2ad64-51e5-7e04-ba87-5acffea060f0','2026-12-25T13:29:22.6614457Z','01a2ad64-3ec7-71ac-8a34-8e39bbb6b6ca','1.6','start','Level_005',5,NULL);
INSERT INTO events VALUES(12,'01a2ad64-55f4-7d0a-b4f6-85277e1642a7','2026-12-25T13:29:23.7001938Z','01a2ad64-3ec7-71ac-8a34-8e39bbb6b6ca','1.6','complete','Level_006',6,NULL);
INSERT INTO events VALUES(13,'01a2ad64-55f7-77c9-974a-43ac439553d6','2026-12-25T13:29:23.7038836Z','01a2ad64-3ec7-71ac-8a34-8e39bbb6b6ca','1.6','start','Level_006',6,NULL);
INSERT INTO events VALUES(14,'01a2ad64-5af9-7563-96f5-2ca55a69c6f2','2026-12-25T13:29:24.9850513Z','01a2ad64-3ec7-71ac-8a34-8e39bbb6b6ca','1.6','complete','Level_007',7,NULL);
INSERT INTO events VALUES(15,'01a2ad64-5afc-730b-8cea-95ab44711ef1','2026-12-25T13:29:24.9881567Z','01a2ad64-3ec7-71ac-8a34-8e39bbb6b6ca','1.6','start','Level_007',7,NULL);
INSERT INTO events VALUES(16,'01a2ad64-5ff7-7ddc-8112-0164d6172980','2026-12-25T13:29:26.2639650Z','01a2ad64-3ec7-71ac-8a34-8e39bbb6b6ca','1.6','complete','Level_008',8,NULL);
INSERT INTO events VALUES(17,'01a2ad64-5ffc-7a90-9c6f-814bd46e6bc6','2026-12-25T13:29:26.2687741Z','01a2ad64-3ec7-71ac-8a34-8e39bbb6b6ca','1.6','start','Level_008',8,NULL);
INSERT INTO events VALUES(18,'01a2ad64-65bd-7c9d-8754-ba30aacfc1cc','2026-12-25T13:29:27.7414246Z','01a2ad64-3ec7-71ac-8a34-8e39bbb6b6ca','1.6','complete','Level_009',9,NULL);
INSERT INTO events VALUES(19,'01a2ad64-65c0-7c14-bbe6-c47a9a543617','2026-12-25T13:29:27.7445618Z','01a2ad64-3ec7-71ac-8a34-8e39bbb6b6ca','1.6','start','Level_009',9,NULL);
INSERT INTO events VALUES(20,'01a2ad64-6ae8-745e-9fc4-c522627ddbe0','2026-12-25T13:29:29.0646465Z','01a2ad64-3ec7-71ac-8a34-8e39bbb6b6ca','1.6','complete','Level_010',10,NULL);
INSERT INTO events VALUES(21,'01a2ad64-6aeb-7607-87f7-2c08324fe8e4','2026-12-25T13:29:29.0674774Z','01a2ad64-3ec7-71ac-8a34-8e39bbb6b6ca','1.6','start','Level_010',10,NULL);
INSERT INTO events VALUES(22,'01a2ad64-7015-766c-a1b3-76711c6bf04c','2026-12-25T13:29:30.3896488Z','01a2ad64-3ec7-71ac-8a34-8e39bbb6b6ca','1.6','fail','Level_010',10,NULL);
INSERT INTO events VALUES(23,'01a2ad64-7019-7652-89dc-7cba1d4dc65e','2026-12-25T13:29:30.3939865Z','01a2ad64-3ec7-71ac-8a34-8e39bbb6b6ca','1.6','start','Level_010',10,NULL);
CREATE INDEX events_level ON events(level);
CREATE INDEX events_unexported ON events(id) WHERE exported_utc IS NULL;
COMMIT;
